using System.Numerics;
using System.Text;
using Zelvora.Desktop.Rendering;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Desktop.Text;

/// <summary>
/// Measures and draws text in canvas units. Each size is rasterised at its size in window pixels, so captions stay
/// sharp whatever the window scale; a code point the main face lacks is drawn from a fallback face fontconfig names.
/// </summary>
public sealed class TextEngine : ITextMeasurer, IDisposable
{
    /// <summary>A line is this many times the glyph box high, like the headless measurer, so layouts agree.</summary>
    public const float LineSpacing = 1.25f;

    // Atlases unused for this many frames (sizes of an earlier window scale) give their textures back.
    private const int IdleFrames = 600;

    private readonly WindowViewport _viewport;
    private readonly FontLocator _locator;
    private readonly Log _log;
    private readonly List<FontFace> _faces = new();
    private readonly Dictionary<int, int> _faceOf = new();
    private readonly Dictionary<(int Face, int Size), GlyphAtlas> _atlases = new();
    private readonly List<HashSet<int>> _seen = new();
    private long _frame;

    public TextEngine(WindowViewport viewport, FontLocator locator, Log log)
    {
        _viewport = viewport;
        _locator = locator;
        _log = log;
        var primary = locator.Primary() ?? throw new FileNotFoundException(
            $"No TrueType sans font: fontconfig matched none and {FontLocator.PackagedFallback} is missing (install fonts-dejavu-core).");
        _faces.Add(FontFace.Load(primary));
        // Latin-1 up front, so ordinary text never waits for a rebuild.
        _seen.Add([.. Enumerable.Range(32, 95), .. Enumerable.Range(0xA0, 0x60)]);
        log.Info($"Text font: {primary}");
    }

    public string PrimaryFontPath => _faces[0].Path;

    /// <summary>The faces in use, the main face first and then the fallbacks found so far.</summary>
    public IReadOnlyList<string> FacePaths => _faces.Select(f => f.Path).ToArray();

    public int AtlasBuilds => _atlases.Values.Sum(a => a.Builds);

    public float LineHeight(float size) => size * LineSpacing;

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, LineHeight(size));
        int px = PixelSize(size);
        Register(text, px);
        float widest = 0, width = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, width);
                width = 0;
                lines++;
                continue;
            }
            width += AdvancePixels(rune.Value, px);
        }
        widest = Math.Max(widest, width);
        return new Vector2(widest / _viewport.Scale, lines * LineHeight(size));
    }

    /// <summary>Draws <paramref name="text"/> with its first line box's top-left at canvas point <paramref name="topLeft"/>.</summary>
    public void Draw(string text, Vector2 topLeft, float size, Engine.Rendering.Color color)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        int px = PixelSize(size);
        Register(text, px);
        var origin = _viewport.ToPixels(topLeft);
        float lineStep = LineHeight(size) * _viewport.Scale;
        float glyphTop = (LineHeight(size) - size) / 2 * _viewport.Scale;
        var tint = new Raylib_cs.Color(color.R, color.G, color.B, color.A);
        float x = MathF.Round(origin.X);
        int line = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                line++;
                x = MathF.Round(origin.X);
                continue;
            }
            if (cp == '\r') continue;
            var atlas = AtlasFor(cp, px);
            var at = new Vector2(x, MathF.Round(origin.Y + glyphTop + (line * lineStep)));
            if (cp != ' ' && cp != '\t') atlas.Draw(Drawable(cp), at, tint);
            x += atlas.Advance(Drawable(cp)) * (cp == '\t' ? 4 : 1);
        }
    }

    /// <summary>Called once a frame; returns the textures of sizes no longer in use.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var key in _atlases.Where(a => _frame - a.Value.LastUsedFrame > IdleFrames).Select(a => a.Key).ToArray())
        {
            _atlases[key].Dispose();
            _atlases.Remove(key);
        }
    }

    public int PixelSize(float size) => Math.Max(1, (int)MathF.Round(size * _viewport.Scale));

    private float AdvancePixels(int cp, int px)
    {
        if (cp == '\r') return 0;
        return AtlasFor(cp, px).Advance(Drawable(cp)) * (cp == '\t' ? 4 : 1);
    }

    // Every new code point of a text joins its atlas before any glyph is read, so a new word costs one rebuild, not one per letter.
    private void Register(string text, int px)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value is not ('\n' or '\r')) AtlasFor(rune.Value, px);
        }
    }

    private static int Drawable(int cp) => cp == '\t' ? ' ' : cp;

    private GlyphAtlas AtlasFor(int cp, int px)
    {
        cp = Drawable(cp);
        int face = FaceOf(cp);
        if (_seen[face].Add(cp))
        {
            foreach (var (key, existing) in _atlases)
            {
                if (key.Face == face) existing.Add(cp);
            }
        }
        if (!_atlases.TryGetValue((face, px), out var atlas))
        {
            atlas = new GlyphAtlas(_faces[face], px, _seen[face]);
            _atlases[(face, px)] = atlas;
        }
        atlas.LastUsedFrame = _frame;
        return atlas;
    }

    private int FaceOf(int cp)
    {
        if (_faceOf.TryGetValue(cp, out int known)) return known;
        int face = 0;
        if (!_faces[0].Coverage.Has(cp)) face = FallbackFor(cp);
        _faceOf[cp] = face;
        return face;
    }

    private int FallbackFor(int cp)
    {
        for (int i = 1; i < _faces.Count; i++)
        {
            if (_faces[i].Coverage.Has(cp)) return i;
        }
        var path = _locator.ForCodepoint(cp);
        if (path != null && _faces.All(f => f.Path != path))
        {
            var face = FontFace.Load(path);
            if (face.Coverage.Has(cp))
            {
                _faces.Add(face);
                _seen.Add([]);
                _log.Info($"Text fallback font for U+{cp:X4}: {path}");
                return _faces.Count - 1;
            }
        }
        return 0;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
    }
}
