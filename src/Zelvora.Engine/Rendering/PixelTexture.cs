using System.Numerics;
using System.Runtime.InteropServices;

namespace Zelvora.Engine.Rendering;

/// <summary>
/// A picture in memory (RGBA, 8 bits a channel, rows top to bottom) that devices and decoders write and the renderer uploads.
/// Writers replace the pixels and bump <see cref="Version"/>; the renderer re-uploads when the version changes.
/// Safe to write from another thread: readers take a consistent copy under the same lock.
/// </summary>
public sealed class PixelTexture
{
    private readonly object _gate = new();
    private byte[] _pixels;

    public PixelTexture(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>Raised after any picture is written, on the writer's thread: a sleeping frame loop wakes to show it.</summary>
    public static event Action? AnyWritten;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public long Version { get; private set; }

    /// <summary>
    /// Every pixel of the current picture is fully opaque (a camera or video frame): whatever is drawn under it is
    /// hidden, so the renderer need not draw it.
    /// </summary>
    public bool Opaque { get; private set; }

    /// <summary>Replaces the picture; <paramref name="rgba"/> must hold width × height × 4 bytes.</summary>
    public void Write(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("Too few pixels for the size.", nameof(rgba));
        lock (_gate)
        {
            if (width != Width || height != Height || _pixels.Length != width * height * 4)
            {
                _pixels = new byte[width * height * 4];
                Width = width;
                Height = height;
            }
            rgba[..(width * height * 4)].CopyTo(_pixels);
            Opaque = AllOpaque(_pixels);
            Version++;
        }
        AnyWritten?.Invoke();
    }

    /// <summary>Runs <paramref name="read"/> with the current pixels under the lock; returns the version read.</summary>
    public long Read(Action<int, int, ReadOnlySpan<byte>> read)
    {
        lock (_gate)
        {
            read(Width, Height, _pixels);
            return Version;
        }
    }

    public byte[] Snapshot(out int width, out int height)
    {
        lock (_gate)
        {
            width = Width;
            height = Height;
            return (byte[])_pixels.Clone();
        }
    }

    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        // Read as little-endian words the alpha byte is the top one.
        var words = MemoryMarshal.Cast<byte, uint>(rgba);
        var alpha = new Vector<uint>(0xFF000000);
        int i = 0;
        for (; i <= words.Length - Vector<uint>.Count; i += Vector<uint>.Count)
        {
            if (!Vector.EqualsAll(new Vector<uint>(words.Slice(i, Vector<uint>.Count)) & alpha, alpha)) return false;
        }
        for (; i < words.Length; i++)
        {
            if ((words[i] & 0xFF000000) != 0xFF000000) return false;
        }
        return words.Length > 0;
    }
}
