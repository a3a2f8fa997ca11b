using Raylib_cs;
using Zelvora.Engine.Rendering;

namespace Zelvora.Desktop.Rendering;

/// <summary>
/// GPU copies of the app's pictures. A picture is uploaded only when its version moved since the last upload, so a
/// still image costs nothing per frame and a camera stream costs one upload per new frame.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    // A picture not drawn for this many frames (a closed screen's preview) gives its texture back.
    private const int IdleFrames = 600;

    private readonly Dictionary<PixelTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public int Uploads { get; private set; }

    public int Count => _entries.Count;

    /// <summary>The texture for <paramref name="picture"/>, uploaded first if its version changed; null for an empty picture.</summary>
    public Texture2D? Get(PixelTexture picture)
    {
        if (!_entries.TryGetValue(picture, out var entry))
        {
            entry = new Entry { Version = -1 };
            _entries[picture] = entry;
        }
        entry.LastUsedFrame = _frame;
        if (entry.Version != picture.Version) Upload(picture, entry);
        return entry.Loaded ? entry.Texture : null;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var stale in _entries.Where(e => _frame - e.Value.LastUsedFrame > IdleFrames).ToArray())
        {
            Release(stale.Value);
            _entries.Remove(stale.Key);
        }
    }

    private void Upload(PixelTexture picture, Entry entry)
    {
        entry.Version = picture.Read((width, height, pixels) =>
        {
            if (width <= 0 || height <= 0)
            {
                Release(entry);
                return;
            }
            unsafe
            {
                fixed (byte* data = pixels)
                {
                    if (entry.Loaded && entry.Texture.Width == width && entry.Texture.Height == height)
                    {
                        Raylib.UpdateTexture(entry.Texture, data);
                    }
                    else
                    {
                        Release(entry);
                        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                        entry.Texture = Raylib.LoadTextureFromImage(image);
                        Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
                        entry.Loaded = true;
                    }
                }
            }
            Uploads++;
        });
    }

    private static void Release(Entry entry)
    {
        if (!entry.Loaded) return;
        // Quads already queued this frame still point at the old texture: draw them before it goes.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(entry.Texture);
        entry.Loaded = false;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Release(entry);
        _entries.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public bool Loaded;
        public long Version;
        public long LastUsedFrame;
    }
}
