using System.Numerics;
using Raylib_cs;

namespace Zelvora.Desktop.Text;

/// <summary>
/// One face rasterised at one pixel size. Glyphs are drawn 1:1 from the atlas at whole-pixel positions, which is what
/// keeps text crisp; the atlas is rebuilt with the larger set when a code point it lacks is asked for.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    private readonly FontFace _face;
    private readonly HashSet<int> _codepoints;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private Font _font;
    private bool _loaded;

    public GlyphAtlas(FontFace face, int pixelSize, IEnumerable<int> initial)
    {
        _face = face;
        PixelSize = pixelSize;
        _codepoints = new HashSet<int>(initial);
    }

    public int PixelSize { get; }
    public long LastUsedFrame { get; set; }

    /// <summary>How many times the atlas was rasterised; the growth path is visible in tests and logs.</summary>
    public int Builds { get; private set; }

    public int CodepointCount => _codepoints.Count;

    public bool Has(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Adds code points; the next draw or measure rebuilds the atlas once for all of them.</summary>
    public void Add(int codepoint)
    {
        if (_codepoints.Add(codepoint)) Unload();
    }

    public float Advance(int codepoint)
    {
        EnsureLoaded();
        if (!_glyphIndex.TryGetValue(codepoint, out int index)) return 0;
        unsafe
        {
            var glyph = _font.Glyphs[index];
            return glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width;
        }
    }

    /// <summary>Draws one glyph with its line box's top-left corner at whole pixel <paramref name="position"/>.</summary>
    public void Draw(int codepoint, Vector2 position, Raylib_cs.Color color)
    {
        EnsureLoaded();
        if (!_glyphIndex.ContainsKey(codepoint)) return;
        Raylib.DrawTextCodepoint(_font, codepoint, position, PixelSize, color);
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        var set = _codepoints.ToArray();
        _font = Raylib.LoadFontFromMemory(_face.FileType, _face.Data, PixelSize, set, set.Length);
        _glyphIndex.Clear();
        unsafe
        {
            for (int i = 0; i < _font.GlyphCount; i++) _glyphIndex[_font.Glyphs[i].Value] = i;
        }
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Point);
        _loaded = true;
        Builds++;
    }

    private void Unload()
    {
        if (!_loaded) return;
        // Glyphs already queued this frame still point at the old texture: draw them before it goes.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadFont(_font);
        _loaded = false;
    }

    public void Dispose() => Unload();
}
