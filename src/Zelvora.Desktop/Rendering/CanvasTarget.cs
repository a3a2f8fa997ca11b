using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zelvora.Desktop.Rendering;

/// <summary>
/// The window's picture kept between frames in an off-screen target, so a frame redraws only where it changed and
/// presenting is one copy to the window. Remade at the window's size when that changes.
/// </summary>
internal sealed partial class CanvasTarget : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    private RenderTexture2D _target;
    private bool _loaded;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Makes sure the target is <paramref name="width"/> × <paramref name="height"/>; true when it was (re)made and holds nothing yet.</summary>
    public bool EnsureSize(int width, int height)
    {
        if (_loaded && width == Width && height == Height) return false;
        Release();
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        Width = width;
        Height = height;
        _loaded = true;
        return true;
    }

    public void Begin() => Raylib.BeginTextureMode(_target);

    public void End() => Raylib.EndTextureMode();

    /// <summary>Copies the kept picture to the window's back buffer, pixel for pixel and without blending.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Copies the window-pixel rectangle (<paramref name="x"/>, <paramref name="top"/>, top-left origin) of the kept
    /// picture to the window and shows just those pixels, in place of <see cref="Present"/> and the buffer swap;
    /// false, having done nothing, where the driver cannot show part of a frame.
    /// </summary>
    public bool PresentPart(SubBufferCopy? copy, int x, int top, int width, int height)
    {
        if (copy == null) return false;
        // GL counts rows from the bottom, in the kept picture and in the window alike.
        int y = Height - top - height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // The library hands its arguments to the GL call as they are: corners, not sizes.
        BlitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
        copy.Copy(x, y, width, height);
        return true;
    }

    /// <summary>Reads the kept picture, rows top to bottom, RGBA.</summary>
    public unsafe byte[] ReadPixels()
    {
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            var bytes = new byte[Width * Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Takes a copy of the kept picture as the driver holds it (rows bottom to top); the caller turns it the right
    /// way up wherever it likes, so the frame loop pays only for the read-back itself.
    /// </summary>
    public KeptPicture Capture() => new(Raylib.LoadImageFromTexture(_target.Texture));

    private void Release()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }

    public void Dispose() => Release();

    // The binding declares this call without its arguments; the library's own takes the two rectangles and the mask.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}

/// <summary>A read-back of the kept picture in memory of the native library's, freed on dispose; any thread.</summary>
internal sealed class KeptPicture : IDisposable
{
    private Image _image;
    private int _freed;

    public KeptPicture(Image image) => _image = image;

    public int Width => _image.Width;
    public int Height => _image.Height;

    /// <summary>Copies the picture into <paramref name="rgba"/> with its rows top to bottom.</summary>
    public unsafe void CopyTopDownTo(Span<byte> rgba)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _freed) != 0, this);
        int row = Width * 4;
        var source = new ReadOnlySpan<byte>(_image.Data, row * Height);
        for (int y = 0; y < Height; y++) source.Slice((Height - 1 - y) * row, row).CopyTo(rgba.Slice(y * row, row));
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _freed, 1) == 0) Raylib.UnloadImage(_image);
    }
}
