using System.Numerics;
using Raylib_cs;
using SkiaSharp;

namespace Zelvora.Desktop.Text;

/// <summary>
/// The glyphs of one face at one pixel size, rasterised by glyph id (what shaping gives) into one texture that fills
/// shelf by shelf and grows taller when full. A glyph is rasterised once; the texture is uploaded once a frame at most,
/// and only when glyphs were added. Glyphs are drawn 1:1 at whole pixels, which keeps text crisp.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    private const int Width = 1024, Padding = 1, MaxHeight = 8192;

    private readonly SKFont _font;
    private readonly Dictionary<uint, Slot> _slots = new();
    private byte[] _pixels;
    private int _height = 256, _shelfX, _shelfY, _shelfHeight;
    private Texture2D _texture;
    private bool _loaded, _dirty;

    public GlyphAtlas(SKTypeface typeface, float emSize, int pixelSize)
    {
        _font = new SKFont(typeface, emSize) { Edging = SKFontEdging.Antialias, Subpixel = false, Hinting = SKFontHinting.Slight };
        PixelSize = pixelSize;
        _pixels = new byte[Width * _height * 4];
    }

    public int PixelSize { get; }
    public long LastUsedFrame { get; set; }

    /// <summary>Glyphs rasterised so far; each at most once.</summary>
    public int Rasterised { get; private set; }

    /// <summary>Draws glyph <paramref name="glyph"/> with its origin on the baseline at whole pixel <paramref name="origin"/>.</summary>
    public void Draw(uint glyph, Vector2 origin, Raylib_cs.Color tint)
    {
        var slot = SlotOf(glyph);
        if (slot.Width == 0) return;
        EnsureUploaded();
        var source = new Rectangle(slot.X, slot.Y, slot.Width, slot.Height);
        var dest = new Rectangle(origin.X + slot.Left, origin.Y + slot.Top, slot.Width, slot.Height);
        Raylib.DrawTexturePro(_texture, source, dest, Vector2.Zero, 0, tint);
    }

    private Slot SlotOf(uint glyph)
    {
        if (_slots.TryGetValue(glyph, out var slot)) return slot;
        slot = Rasterise(glyph);
        _slots[glyph] = slot;
        return slot;
    }

    private Slot Rasterise(uint glyph)
    {
        Rasterised++;
        using var path = _font.GetGlyphPath((ushort)glyph);
        if (path == null || path.IsEmpty) return default;
        var bounds = path.Bounds;
        int left = (int)MathF.Floor(bounds.Left) - Padding, top = (int)MathF.Floor(bounds.Top) - Padding;
        int w = (int)MathF.Ceiling(bounds.Right) + Padding - left, h = (int)MathF.Ceiling(bounds.Bottom) + Padding - top;
        if (w <= 0 || h <= 0 || w > Width) return default;
        if (!Place(w, h, out int x, out int y)) return default;

        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Translate(-left, -top);
            canvas.DrawPath(path, paint);
        }
        var alpha = bitmap.GetPixelSpan();
        int stride = bitmap.RowBytes;
        for (int row = 0; row < h; row++)
        {
            for (int col = 0; col < w; col++)
            {
                int at = (((y + row) * Width) + x + col) * 4;
                _pixels[at] = _pixels[at + 1] = _pixels[at + 2] = 255;
                _pixels[at + 3] = alpha[(row * stride) + col];
            }
        }
        _dirty = true;
        return new Slot(x, y, w, h, left, top);
    }

    // Shelf packing: glyphs of a size are of similar height, so rows of them waste little.
    private bool Place(int w, int h, out int x, out int y)
    {
        if (_shelfX + w > Width)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        while (_shelfY + h > _height)
        {
            if (_height * 2 > MaxHeight)
            {
                x = y = 0;
                return false;
            }
            Array.Resize(ref _pixels, Width * _height * 2 * 4);
            _height *= 2;
            _dirty = true;
        }
        x = _shelfX;
        y = _shelfY;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    private void EnsureUploaded()
    {
        if (!_dirty && _loaded) return;
        unsafe
        {
            fixed (byte* data = _pixels)
            {
                if (_loaded && _texture.Height == _height)
                {
                    // Glyphs already queued this frame read the same places, which only gained neighbours.
                    Rlgl.DrawRenderBatchActive();
                    Raylib.UpdateTexture(_texture, data);
                }
                else
                {
                    Unload();
                    var image = new Image { Data = data, Width = Width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    _texture = Raylib.LoadTextureFromImage(image);
                    Raylib.SetTextureFilter(_texture, TextureFilter.Point);
                    _loaded = true;
                }
            }
        }
        _dirty = false;
    }

    private void Unload()
    {
        if (!_loaded) return;
        // Glyphs already queued this frame still point at the old texture: draw them before it goes.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(_texture);
        _loaded = false;
    }

    public void Dispose()
    {
        Unload();
        _font.Dispose();
    }

    private readonly record struct Slot(int X, int Y, int Width, int Height, int Left, int Top);
}
