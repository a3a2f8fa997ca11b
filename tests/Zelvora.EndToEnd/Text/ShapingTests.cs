using System.Numerics;
using Zelvora.Desktop.Rendering;
using Zelvora.Desktop.Text;
using Zelvora.Engine;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Input;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;
using Color = Zelvora.Engine.Rendering.Color;

namespace Zelvora.EndToEnd.Text;

/// <summary>
/// Lines shaped with the system's sans face (DejaVu Sans on the test machines, which carries Arabic and Hebrew):
/// Arabic letters take their joined forms, right-to-left and mixed lines are shown in reading order, marks sit on
/// their letters, and a text field's caret and selection follow what is shown. Shaping needs no window.
/// </summary>
public sealed class ShapingTests : IDisposable
{
    private const float Size = 44;
    private readonly WindowViewport _viewport = new(1080, 1920);
    private readonly TextEngine _text;

    public ShapingTests() => _text = new TextEngine(_viewport, new FontLocator(), new Log());

    public void Dispose() => _text.Dispose();

    [Fact]
    public void Arabic_letters_join_and_the_word_reads_from_the_right()
    {
        // Seen alone, each letter takes its isolated form; in the word they take initial, medial and final forms.
        const string word = "بيت";
        var shaped = _text.Shape(word, Size);
        Assert.Equal(3, shaped.Glyphs.Count);
        for (int i = 0; i < word.Length; i++)
            Assert.NotEqual(_text.Shape(word[i].ToString(), Size).Glyphs.Single().Glyph, shaped.Glyphs.Single(g => g.Cluster == i).Glyph);
        Assert.Equal([2, 1, 0], shaped.Glyphs.Select(g => g.Cluster));
        Assert.True(shaped.RightToLeft);

        // Lam and alef become one ligature; the caret between them stands inside it.
        var salam = _text.Shape("سلام", Size);
        Assert.Equal([3, 1, 0], salam.Glyphs.Select(g => g.Cluster));
        var ligature = salam.Glyphs.Single(g => g.Cluster == 1);
        Assert.InRange(salam.CaretX(2), ligature.X + 1, ligature.X + ligature.Advance - 1);
    }

    public static TheoryData<string, int[]> Orders => new()
    {
        // line, clusters left to right as shown
        { "שלום", [3, 2, 1, 0] },
        { "abc שלום", [0, 1, 2, 3, 7, 6, 5, 4] },
        // Numbers after Hebrew in a left-to-right line are shown to its left, reading left to right themselves.
        { "abc שלום 123", [0, 1, 2, 3, 9, 10, 11, 8, 7, 6, 5, 4] },
        // A right-to-left line keeps its English word in reading order, at its left end.
        { "שלום abc", [5, 6, 7, 4, 3, 2, 1, 0] },
        { "مرحبا 2024", [6, 7, 8, 9, 5, 4, 3, 2, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Mixed_lines_are_shown_in_reading_order(string line, int[] clusters)
        => Assert.Equal(clusters, _text.Shape(line, Size).Glyphs.Select(g => g.Cluster));

    public static TheoryData<string> Marked => new()
    {
        "بَ",
        "שָׁ",
        "e\u0301",
        "a\u0308\u0323",
    };

    [Theory]
    [MemberData(nameof(Marked))]
    public void Combining_marks_sit_on_their_letter_and_take_no_room(string letterWithMarks)
    {
        var shaped = _text.Shape(letterWithMarks, Size);
        var bare = _text.Shape(letterWithMarks[..1], Size);
        Assert.Equal(bare.Width, shaped.Width);
        // One cluster: the caret cannot land between a letter and its marks.
        Assert.All(shaped.Glyphs, g => Assert.Equal(0, g.Cluster));
        var letter = bare.Glyphs.Single();
        foreach (var mark in shaped.Glyphs.Where(g => g.Advance == 0))
            Assert.InRange(mark.X + mark.OffsetX, letter.X - (letter.Advance / 2), letter.X + letter.Advance);
    }

    public static TheoryData<string, int, string> Carets => new()
    {
        // line, offset, where the caret shows: "left" / "right" edge of the line, or "between" two glyphs' clusters
        { "שלום", 0, "right" },
        { "שלום", 4, "left" },
        { "abc", 0, "left" },
        { "abc", 3, "right" },
        { "سلام", 0, "right" },
    };

    [Theory]
    [MemberData(nameof(Carets))]
    public void The_caret_stands_where_the_offset_is_shown(string line, int offset, string where)
    {
        var shaped = _text.Shape(line, Size);
        float x = shaped.CaretX(offset);
        Assert.Equal(where == "left" ? 0 : shaped.Width, x, 0.5f);
    }

    [Fact]
    public void A_text_field_puts_its_caret_and_selection_on_the_shaped_text()
    {
        var engine = new GameEngine();
        engine.Screen.Width = 1080;
        engine.Screen.Height = 1920;
        var renderer = new RecordingRenderer();
        engine.Services.Set<IRenderer>(renderer);
        engine.Services.Set<ITextMeasurer>(_text);
        InputField field = null!;
        engine.Scenes.Register("Field", scene =>
        {
            var canvas = Widgets.Canvas(scene);
            field = Widgets.InputField(canvas.Owner, "Name", "Name");
            field.At(40, 200, 1000, 200);
        });
        engine.LoadNow("Field");
        field.Text = "abc שלום";
        UiSystem.For(engine).Focus(field);

        // The caret after the Hebrew word, the end of the text as read, stands at the word's left edge, not the line's end.
        field.Select(8, 8);
        renderer.Calls.Clear();
        engine.Tick(0.01f);
        var shaped = _text.Shape("abc שלום", field.FontSize);
        float textLeft = renderer.Texts.Single(t => t.Text == "abc שלום").At.X;
        var caret = renderer.Calls.Single(c => c.Color == Theme.Navy && c.Rect.Width < 6);
        float hebrewLeft = shaped.Glyphs.Where(g => g.Cluster >= 4).Min(g => g.X) / _viewport.Scale;
        Assert.Equal(textLeft + hebrewLeft, caret.Rect.X, 0.5f);
        Assert.True(caret.Rect.X < textLeft + (shaped.Width / _viewport.Scale) - 20);

        // Selecting "c ש" covers two stretches on screen: the "c " at the left and the "ש" at the right end.
        field.Select(2, 5);
        renderer.Calls.Clear();
        engine.Tick(0.01f);
        var selection = renderer.Calls.Where(c => c.Color == Theme.Teal.WithAlpha(80)).Select(c => c.Rect).OrderBy(r => r.X).ToArray();
        Assert.Equal(2, selection.Length);
        Assert.True(selection[1].X > selection[0].Right + 20, $"{selection[0]} then {selection[1]}");
        engine.Quit();
    }

    [Fact]
    public void A_bracket_in_right_to_left_text_is_drawn_mirrored()
    {
        var open = _text.Shape("(", Size).Glyphs.Single().Glyph;
        var close = _text.Shape(")", Size).Glyphs.Single().Glyph;
        var shaped = _text.Shape("א(ב)", Size);
        Assert.Equal(close, shaped.Glyphs.Single(g => g.Cluster == 1).Glyph);
        Assert.Equal(open, shaped.Glyphs.Single(g => g.Cluster == 3).Glyph);
        // Shown left to right: the closing bracket (drawn as an opening one) first.
        Assert.Equal([3, 2, 1, 0], shaped.Glyphs.Select(g => g.Cluster));
    }

    [Fact]
    public void A_right_to_left_paragraph_stands_against_the_right_edge_and_wraps_in_its_direction()
    {
        var (engine, renderer) = Engine();
        Zelvora.Engine.UI.Text hebrew = null!, latin = null!, centred = null!, forced = null!, wrapped = null!;
        engine.Scenes.Register("Texts", scene =>
        {
            var canvas = Widgets.Canvas(scene);
            hebrew = Widgets.Text(canvas.Owner, "Hebrew", "דנה כהן");
            latin = Widgets.Text(canvas.Owner, "Latin", "Dana Cohen");
            centred = Widgets.Text(canvas.Owner, "Centred", "دنيا", align: TextAlign.Center);
            forced = Widgets.Text(canvas.Owner, "Forced", "iOS מפתחת");
            forced.Direction = TextDirection.RightToLeft;
            wrapped = Widgets.Text(canvas.Owner, "Wrapped", "מפתחת תוכנה בכירה TypeScript React בצוות המוצר");
            wrapped.VerticalAlign = VerticalAlign.Top;
            hebrew.At(40, 100, 1000, 80);
            latin.At(40, 200, 1000, 80);
            centred.At(40, 300, 1000, 80);
            forced.At(40, 400, 1000, 80);
            wrapped.At(40, 500, 300, 600);
        });
        engine.LoadNow("Texts");
        engine.Tick(0.01f);

        float Width(TextLine line) => _text.Measure(line.Text, Size).X;
        var h = renderer.Lines.Single(l => l.Line.Text == hebrew.Value);
        Assert.Equal(hebrew.Rect.Right - Width(h.Line), h.At.X, 0.5f);
        Assert.Equal(latin.Rect.X, renderer.Lines.Single(l => l.Line.Text == latin.Value).At.X, 0.5f);
        var c = renderer.Lines.Single(l => l.Line.Text == centred.Value);
        Assert.Equal(centred.Rect.CenterX, c.At.X + (Width(c.Line) / 2), 0.5f);
        // Latin first, yet set to read right to left: aligned right, with the Latin at the right end where reading starts.
        var f = renderer.Lines.Single(l => l.Line.Text == forced.Value);
        Assert.Equal(forced.Rect.Right - Width(f.Line), f.At.X, 0.5f);
        var forcedShape = _text.Shape(f.Line, Size);
        Assert.Equal(2, forcedShape.Glyphs.Last().Cluster);

        // Every line of the wrapped paragraph is right-aligned, and one that starts with Latin still reads right to left.
        var lines = renderer.Lines.Where(l => l.Line.Paragraph == wrapped.Value).ToArray();
        Assert.True(lines.Length >= 3, string.Join(" | ", lines.Select(l => l.Line.Text)));
        Assert.All(lines, l => Assert.Equal(wrapped.Rect.Right - Width(l.Line), l.At.X, 0.5f));
        Assert.All(lines, l => Assert.Equal(TextDirection.RightToLeft, l.Line.Direction));
        var latinFirst = lines.Single(l => char.IsAsciiLetter(l.Line.Text[0]) && l.Line.Text.Any(ch => ch is >= 'א' and <= 'ת'));
        var shown = _text.Shape(latinFirst.Line, Size);
        // The line's first word (Latin) stands at its right end, not its left.
        Assert.True(shown.Glyphs.Last().Cluster < shown.Glyphs.First().Cluster, latinFirst.Line.Text);
        engine.Quit();
    }

    [Fact]
    public void Arrow_keys_move_the_caret_through_a_mixed_line_in_the_order_it_is_shown()
    {
        var (engine, renderer) = Engine();
        var field = Field(engine, "abc שלום");
        var input = engine.Input;
        void Tap(Key key)
        {
            input.PressKey(key);
            input.ReleaseKey(key);
            engine.Tick(0.01f);
        }
        Tap(Key.Home);
        var offsets = new List<int>();
        var xs = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            renderer.Calls.Clear();
            engine.Tick(0.01f);
            offsets.Add(field.CaretPosition);
            xs.Add(renderer.Calls.Single(call => call.Color == Theme.Navy && call.Rect.Width < 6).Rect.X);
            Tap(Key.Right);
        }
        // Past "abc " the caret enters the Hebrew word at its left end, its last letter, and walks right to its first.
        Assert.Equal([0, 1, 2, 3, 8, 7, 6, 5, 4], offsets);
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] > xs[i - 1], $"step {i}: {xs[i - 1]} then {xs[i]}");
        // At the right end it stays; Left walks back the same way.
        Assert.Equal(4, field.CaretPosition);
        var back = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            Tap(Key.Left);
            back.Add(field.CaretPosition);
        }
        Assert.Equal([5, 6, 7, 8, 3, 2, 1, 0], back);

        // Shift+Right from the start of the Hebrew word on screen selects its last letter as read.
        field.Select(8, 8);
        input.PressKey(Key.LeftShift);
        Tap(Key.Right);
        input.ReleaseKey(Key.LeftShift);
        engine.Tick(0.01f);
        Assert.Equal("ם", field.SelectedText);
        engine.Quit();
    }

    [Fact]
    public void A_right_to_left_field_starts_its_caret_at_the_right()
    {
        var (engine, renderer) = Engine();
        var field = Field(engine, "שלום");
        Rect Caret()
        {
            renderer.Calls.Clear();
            engine.Tick(0.01f);
            return renderer.Calls.Single(call => call.Color == Theme.Navy && call.Rect.Width < 6).Rect;
        }
        field.Select(0, 0);
        var atStart = Caret();
        float innerRight = field.Box.Right - InputField.TextInset;
        Assert.Equal(innerRight, atStart.Right, 1f);
        // The text stands against the right edge too, and the end of the word as read is at its left.
        var drawn = renderer.Lines.Last(l => l.Line.Text == "שלום");
        Assert.Equal(innerRight, drawn.At.X + _text.Measure("שלום", field.FontSize).X, 0.5f);
        field.Select(4, 4);
        Assert.Equal(drawn.At.X, Caret().Right, 1f);

        // An empty field set to read right to left waits at the right, and Left moves forward in the text typed.
        field.Text = "";
        field.Direction = TextDirection.RightToLeft;
        Assert.Equal(innerRight, Caret().Right, 1f);
        field.Text = "אב";
        field.Select(0, 0);
        engine.Input.PressKey(Key.Left);
        engine.Input.ReleaseKey(Key.Left);
        engine.Tick(0.01f);
        Assert.Equal(1, field.CaretPosition);
        engine.Quit();
    }

    [Fact]
    public void A_multi_line_field_lays_out_each_paragraph_in_its_own_direction()
    {
        var (engine, renderer) = Engine();
        var field = Field(engine, "");
        field.MultiLine = true;
        field.At(40, 200, 600, 500);
        field.Text = "שלום לכולם, אני מחפשת עבודה בצוות מוצר\nHello";
        field.Select(0, 0);
        renderer.Calls.Clear();
        engine.Tick(0.01f);
        float innerLeft = field.Box.X + InputField.TextInset, innerRight = field.Box.Right - InputField.TextInset;
        var rows = renderer.Lines.Where(l => l.Line.Paragraph.StartsWith('ש')).ToArray();
        Assert.True(rows.Length >= 2, string.Join(" | ", rows.Select(r => r.Line.Text)));
        Assert.All(rows, r => Assert.Equal(innerRight, r.At.X + _text.Measure(r.Line.Text, field.FontSize).X, 0.5f));
        Assert.Equal(innerLeft, renderer.Lines.Single(l => l.Line.Text == "Hello").At.X, 0.5f);
        // The caret before the first letter stands at the right end of the first row.
        var caret = renderer.Calls.Single(call => call.Color == Theme.Navy && call.Rect.Width < 6).Rect;
        Assert.Equal(innerRight, caret.Right, 1f);
        Assert.InRange(caret.Y, rows[0].At.Y, rows[0].At.Y + 20);
        engine.Quit();
    }

    private (GameEngine Engine, RecordingRenderer Renderer) Engine()
    {
        var engine = new GameEngine();
        engine.Screen.Width = 1080;
        engine.Screen.Height = 1920;
        var renderer = new RecordingRenderer();
        engine.Services.Set<IRenderer>(renderer);
        engine.Services.Set<ITextMeasurer>(_text);
        return (engine, renderer);
    }

    private static InputField Field(GameEngine engine, string text)
    {
        InputField field = null!;
        engine.Scenes.Register("Field", scene =>
        {
            var canvas = Widgets.Canvas(scene);
            field = Widgets.InputField(canvas.Owner, "Name", "Name");
            field.At(40, 200, 1000, 200);
        });
        engine.LoadNow("Field");
        field.Text = text;
        UiSystem.For(engine).Focus(field);
        return field;
    }

    private sealed class RecordingRenderer : IRenderer
    {
        public List<(Rect Rect, Color Color)> Calls { get; } = new();
        public List<(string Text, Vector2 At)> Texts { get; } = new();
        public List<(TextLine Line, Vector2 At)> Lines { get; } = new();

        public void DrawText(TextLine line, Vector2 topLeft, float size, Color color)
        {
            Lines.Add((line, topLeft));
            Texts.Add((line.Text, topLeft));
        }

        public void FillRect(Rect rect, Color color, float cornerRadius = 0) => Calls.Add((rect, color));
        public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0) { }
        public void Shadow(Rect rect, float cornerRadius, float blur, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void Ring(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) { }
        public void DrawText(string text, Vector2 topLeft, float size, Color color) => Texts.Add((text, topLeft));
        public void DrawTexture(PixelTexture texture, Rect dest, Rect uv, Color tint, float rotationDegrees = 0) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }
}
