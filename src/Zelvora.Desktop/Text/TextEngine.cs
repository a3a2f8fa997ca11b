using System.Numerics;
using Zelvora.Desktop.Rendering;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.Desktop.Text;

/// <summary>
/// Measures and draws text in canvas units. Every line is shaped (HarfBuzz) and put in display order, so Arabic
/// joins, right-to-left and mixed lines read in the right order and marks sit on their letters; glyphs are rasterised
/// at their size in window pixels, so text stays sharp whatever the window scale. A code point the main face lacks is
/// drawn from a fallback face fontconfig names.
/// </summary>
public sealed class TextEngine : ITextMeasurer, IDisposable
{
    /// <summary>A line is this many times the glyph box high, like the headless measurer, so layouts agree.</summary>
    public const float LineSpacing = 1.25f;

    // Atlases and shaped lines unused for this many frames (sizes of an earlier window scale, texts gone) are let go.
    private const int IdleFrames = 600;

    private readonly WindowViewport _viewport;
    private readonly FontLocator _locator;
    private readonly Log _log;
    private readonly List<FontFace> _faces = new();
    private readonly Dictionary<int, int> _faceOf = new();
    private readonly Dictionary<(int Face, int Size), GlyphAtlas> _atlases = new();
    private readonly Dictionary<(TextLine Line, int Size), (ShapedLine Shaped, long Frame)> _shaped = new();
    private readonly Dictionary<(string Text, TextDirection Direction), (BidiParagraph Paragraph, long Frame)> _paragraphs = new();
    private long _frame;

    public TextEngine(WindowViewport viewport, FontLocator locator, Log log)
    {
        _viewport = viewport;
        _locator = locator;
        _log = log;
        var primary = locator.Primary() ?? throw new FileNotFoundException(
            $"No TrueType sans font: fontconfig matched none and {FontLocator.PackagedFallback} is missing (install fonts-dejavu-core).");
        _faces.Add(FontFace.Load(primary));
        log.Info($"Text font: {primary}");
    }

    public string PrimaryFontPath => _faces[0].Path;

    /// <summary>The faces in use, the main face first and then the fallbacks found so far.</summary>
    public IReadOnlyList<string> FacePaths => _faces.Select(f => f.Path).ToArray();

    /// <summary>Glyphs rasterised so far, over every face and size; a glyph is rasterised once per size.</summary>
    public int GlyphsRasterised => _atlases.Values.Sum(a => a.Rasterised);

    public float LineHeight(float size) => size * LineSpacing;

    public float PixelScale => _viewport.Scale;

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, LineHeight(size));
        int px = PixelSize(size);
        float widest = 0;
        var lines = text.Split('\n');
        foreach (var line in lines) widest = Math.Max(widest, Shaped(TextLine.Whole(line), px).Width);
        return new Vector2(widest / _viewport.Scale, lines.Length * LineHeight(size));
    }

    /// <summary>The shaped form of one line at <paramref name="size"/> canvas units, pixel positions at the current window scale.</summary>
    public ShapedLine Shape(string line, float size) => Shape(TextLine.Whole(line), size);

    public ShapedLine Shape(TextLine line, float size) => Shaped(line, PixelSize(size));

    public float CaretX(TextLine line, int index, float size) => Shape(line, size).CaretX(index) / _viewport.Scale;

    public IReadOnlyList<(float Left, float Right)> SelectionSpans(TextLine line, int start, int end, float size)
        => Shape(line, size).Spans(start, end).Select(s => (s.Left / _viewport.Scale, s.Right / _viewport.Scale)).ToArray();

    /// <summary>Draws <paramref name="text"/> (each line its own paragraph) with its first line box's top-left at canvas point <paramref name="topLeft"/>.</summary>
    public void Draw(string text, Vector2 topLeft, float size, Engine.Rendering.Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        var lines = text.Split('\n');
        float lineStep = LineHeight(size);
        for (int line = 0; line < lines.Length; line++) Draw(TextLine.Whole(lines[line]), topLeft with { Y = topLeft.Y + (line * lineStep) }, size, color);
    }

    /// <summary>Draws one line of a paragraph with its line box's top-left at canvas point <paramref name="topLeft"/>.</summary>
    public void Draw(TextLine line, Vector2 topLeft, float size, Engine.Rendering.Color color)
    {
        if (line.Length == 0 || color.A == 0) return;
        int px = PixelSize(size);
        var origin = _viewport.ToPixels(topLeft);
        float glyphTop = (LineHeight(size) - size) / 2 * _viewport.Scale;
        var tint = new Raylib_cs.Color(color.R, color.G, color.B, color.A);
        float left = MathF.Round(origin.X);
        var shaped = Shaped(line, px);
        float baseline = MathF.Round(origin.Y + glyphTop + (_faces[0].AscenderShare * px));
        foreach (var g in shaped.Glyphs)
        {
            if (g.Glyph == 0 && g.Advance > 0 && IsBlank(shaped.Text, g.Cluster)) continue;
            Atlas(g.Face, px).Draw(g.Glyph, new Vector2(MathF.Round(left + g.X + g.OffsetX), MathF.Round(baseline + g.OffsetY)), tint);
        }
    }

    /// <summary>Called once a frame; lets go of atlases and shaped lines no longer in use.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var key in _atlases.Where(a => _frame - a.Value.LastUsedFrame > IdleFrames).Select(a => a.Key).ToArray())
        {
            _atlases[key].Dispose();
            _atlases.Remove(key);
        }
        foreach (var key in _shaped.Where(s => _frame - s.Value.Frame > IdleFrames).Select(s => s.Key).ToArray()) _shaped.Remove(key);
        foreach (var key in _paragraphs.Where(p => _frame - p.Value.Frame > IdleFrames).Select(p => p.Key).ToArray()) _paragraphs.Remove(key);
    }

    /// <summary>Lets go of every atlas and shaped line at once: the window's scale changed, and their pixel sizes with it.</summary>
    public void DropRasters()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
        _shaped.Clear();
    }

    /// <summary>The pixel sizes glyphs are rasterised at now, smallest first.</summary>
    public IReadOnlyList<int> AtlasSizes => _atlases.Keys.Select(k => k.Size).Distinct().Order().ToArray();

    public int PixelSize(float size) => Math.Max(1, (int)MathF.Round(size * _viewport.Scale));

    private ShapedLine Shaped(TextLine line, int px)
    {
        if (line.End == line.Paragraph.Length && line.End > line.Start && line.Paragraph[^1] == '\r') line = line with { End = line.End - 1 };
        if (_shaped.TryGetValue((line, px), out var known))
        {
            if (known.Frame != _frame) _shaped[(line, px)] = (known.Shaped, _frame);
            return known.Shaped;
        }
        var shaped = LineShaper.Shape(Paragraph(line.Paragraph, line.Direction), line.Start, line.End, px, _faces, FaceFor);
        _shaped[(line, px)] = (shaped, _frame);
        return shaped;
    }

    // A wrapped paragraph is resolved once for all its lines.
    private BidiParagraph Paragraph(string text, TextDirection direction)
    {
        if (_paragraphs.TryGetValue((text, direction), out var known))
        {
            if (known.Frame != _frame) _paragraphs[(text, direction)] = (known.Paragraph, _frame);
            return known.Paragraph;
        }
        var paragraph = new BidiParagraph(text, direction);
        _paragraphs[(text, direction)] = (paragraph, _frame);
        return paragraph;
    }

    private static bool IsBlank(string line, int at) => at < line.Length && char.IsWhiteSpace(line[at]);

    private GlyphAtlas Atlas(int face, int px)
    {
        if (!_atlases.TryGetValue((face, px), out var atlas))
        {
            atlas = new GlyphAtlas(_faces[face].Typeface, _faces[face].EmSize(px), px);
            _atlases[(face, px)] = atlas;
        }
        atlas.LastUsedFrame = _frame;
        return atlas;
    }

    // A mark, joiner or selector stays in the face of the letter it belongs to when that face has it.
    private int FaceFor(int cp, int previous)
    {
        if (previous >= 0 && LineShaper.Attaches(cp) && _faces[previous].Coverage.Has(cp)) return previous;
        if (_faceOf.TryGetValue(cp, out int known)) return known;
        int face = 0;
        if (!_faces[0].Coverage.Has(cp) && !char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF))) face = FallbackFor(cp);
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
                _log.Info($"Text fallback font for U+{cp:X4}: {path}");
                return _faces.Count - 1;
            }
            face.Dispose();
        }
        return 0;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
        foreach (var face in _faces) face.Dispose();
    }
}
