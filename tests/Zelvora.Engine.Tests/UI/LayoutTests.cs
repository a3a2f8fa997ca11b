/*
 * Checks how elements turn into rectangles, from a single Resolve call up to nested layouts. The
 * first test resolves an element against a fixed parent with no scene; the others build a scene in
 * a SceneHarness and read the rectangles after layout. Expected numbers are in canvas units with y
 * growing downwards. A property changed after the scene has started shows in the rectangles only
 * after another layout pass.
 */
using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// An origin away from zero reveals a result that forgets the parent's offset. The right edge
    /// is 900 and the bottom 1200.
    /// </summary>
    private static readonly Rect Parent = new(100, 200, 800, 1000);

    /// <summary>
    /// The anchors pick a span in the parent, size is added to that span, and the pivot tells which
    /// point of the element sits at anchor plus position. Bottom-right: 900 - 10 - 200 = 690 and
    /// 1200 - 20 - 100 = 1080. Stretched: 800 - 80 = 720 wide. Scaling keeps the pivot at (500,
    /// 700), so the halved box starts at (450, 675).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, float, Rect> Placements => new()
    {
        // name, anchor min, anchor max, pivot, size, position, scale, expected rectangle
        { "centred point", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, 1, new Rect(400, 650, 200, 100) },
        { "top-left corner with offset", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 100), new(10, 20), 1, new Rect(110, 220, 200, 100) },
        { "bottom-right pivot", Vector2.One, Vector2.One, Vector2.One, new(200, 100), new(-10, -20), 1, new Rect(690, 1080, 200, 100) },
        { "stretched less margins", Vector2.Zero, Vector2.One, Vector2.Zero, new(-80, -60), new(40, 30), 1, new Rect(140, 230, 720, 940) },
        { "top strip", Vector2.Zero, new(1, 0), Vector2.Zero, new(0, 160), Vector2.Zero, 1, new Rect(100, 200, 800, 160) },
        { "scaled about the pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, 0.5f, new Rect(450, 675, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_size_position_and_scale_resolve_to_a_rectangle(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 pos, float scale, Rect expected)
    {
        var e = new UIElement { AnchorMin = min, AnchorMax = max, Pivot = pivot, Size = size, Position = pos, Scale = scale };
        Assert.True(expected == e.Resolve(Parent, 1), $"{name}: {e.Resolve(Parent, 1)}");
    }

    [Fact]
    public void A_vertical_layout_stacks_wrapped_text_and_fits_its_height_and_a_scaled_parent_scales_children()
    {
        var h = new SceneHarness();
        h.Start(scene =>
        {
            var col = Widgets.Column(Widgets.Canvas(scene).Owner, "Col", 24, Padding.All(16));
            // The height of 0 is only a start; the column grows to fit its children, which the
            // check on its bottom edge relies on.
            col.Owner.GetComponent<UIElement>()!.At(40, 80, 1000, 0);
            var t = Widgets.Text(col.Owner, "Long", string.Join(" ", Enumerable.Repeat("word", 60)), 40);
            t.AutoHeight = true;
            Widgets.Button(col.Owner, "Go", "Go");
        });
        var text = h.Get<Text>("Long");
        Assert.True(text.Lines.Count > 1);
        // 968 is the column's 1000 less 16 of padding on both sides, and a character counts as
        // 0.55 of the font size, here 22 units.
        Assert.All(text.Lines, l => Assert.True(l.Length * 40 * 0.55f <= 968, l));
        float lh = 40 * 1.25f;
        // The height holds every line, rounded up to the 8-unit grid so the button below stays on it.
        float height = MathF.Ceiling(text.Lines.Count * lh / 8) * 8;
        Assert.Equal(new Rect(56, 96, 968, height), text.Rect);
        var go = h.Element("Go").Rect;
        Assert.Equal(text.Rect.Bottom + 24, go.Y);
        Assert.Equal(go.Bottom + 16, h.Element("Col").Rect.Bottom);
        Assert.False(text.Overflows);

        h.Element("Col").Scale = 0.5f;
        // The new scale reaches the children only through another pass. The button is 120 high at
        // full size, so it must come out at 60.
        h.Ui.LayoutAll();
        Assert.Equal(60, h.Element("Go").Rect.Height, 0.01);
    }

    /// <summary>
    /// Height 300 gives width 300 * 16 / 9 = 533.33, and width 900 gives height 506.25. The two
    /// parent modes centre the result, hence x = 366.67 / 2 and y = -206.25 / 2; the other two
    /// change one side and leave the top-left corner where it was.
    /// </summary>
    public static TheoryData<AspectMode, Rect> Fits => new()
    {
        // A 16:9 picture in a 900 × 300 frame at (0, 0).
        { AspectMode.FitInParent, new Rect(183.33f, 0, 533.33f, 300) },
        { AspectMode.EnvelopeParent, new Rect(0, -103.125f, 900, 506.25f) },
        { AspectMode.WidthControlsHeight, new Rect(0, 0, 900, 506.25f) },
        { AspectMode.HeightControlsWidth, new Rect(0, 0, 533.33f, 300) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_aspect_fitter_keeps_the_ratio(AspectMode mode, Rect expected)
    {
        var h = new SceneHarness();
        h.Start(scene =>
        {
            var frame = Widgets.Container(Widgets.Canvas(scene).Owner, "Frame");
            frame.At(0, 0, 900, 300);
            var pic = Widgets.Image(frame.Owner, "Picture", Theme.Teal);
            // The picture first fills the frame, which gives the last two modes the side they
            // start from.
            pic.Stretch();
            var f = pic.Owner.AddComponent<AspectRatioFitter>();
            f.Mode = mode;
            f.AspectRatio = 16f / 9f;
        });
        var r = h.Element("Picture").Rect;
        // Compared to one decimal, since the expected thirds are written with two.
        Assert.Equal(expected.X, r.X, 1);
        Assert.Equal(expected.Y, r.Y, 1);
        Assert.Equal(expected.Width, r.Width, 1);
        Assert.Equal(expected.Height, r.Height, 1);
    }

    [Fact]
    public void A_grid_fills_rows_and_a_horizontal_row_shares_its_width()
    {
        var h = new SceneHarness();
        h.Start(scene =>
        {
            var root = Widgets.Canvas(scene).Owner;
            var grid = Widgets.Grid(root, "Grid", new Vector2(200, 100), 20);
            // Four cells need 4 * 200 + 3 * 20 = 860 units, and a fifth would need 1080. Two rows
            // then make the height 100 + 20 + 100 = 220.
            grid.Owner.GetComponent<UIElement>()!.At(0, 0, 900, 0);
            for (int i = 0; i < 5; i++) Widgets.Image(grid.Owner, $"Cell{i}", Theme.Teal);
            var row = Widgets.Row(root, "Row", 120, 30);
            row.Owner.GetComponent<UIElement>()!.At(0, 1000, 930, 120);
            for (int i = 0; i < 3; i++) Widgets.Button(row.Owner, $"B{i}", $"{i}");
        });
        // 900 wide holds four 200-unit cells with 20 between; the fifth starts the second row.
        Assert.Equal(new Rect(660, 0, 200, 100), h.Element("Cell3").Rect);
        Assert.Equal(new Rect(0, 120, 200, 100), h.Element("Cell4").Rect);
        Assert.Equal(220, h.Element("Grid").Rect.Height);
        // The two gaps take 60 of the 930 units, which leaves 870 / 3 = 290 for each button and a
        // step of 320 between them.
        Assert.Equal(new[] { 0f, 320, 640 }, new[] { "B0", "B1", "B2" }.Select(n => h.Element(n).Rect.X));
        Assert.All(new[] { "B0", "B1", "B2" }, n => Assert.Equal(290, h.Element(n).Rect.Width));
    }

    [Fact]
    public void A_scroll_view_scrolls_by_wheel_and_drag_within_its_content_and_clips_hits()
    {
        var h = new SceneHarness();
        var clicks = new List<int>();
        h.Start(scene =>
        {
            var root = Widgets.Canvas(scene).Owner;
            var content = Widgets.ScrollView(root, "List", 0, new Padding(0, 0, 0, 0));
            // ScrollView returns the content layout, whose parent is the view itself. The view
            // gets the fixed size here, while the content keeps its full height.
            content.Owner.Parent!.GetComponent<UIElement>()!.At(0, 0, 1080, 1000);
            for (int i = 0; i < 30; i++)
            {
                // Handlers capture the variable, not its value, and a for loop has one variable
                // for all its turns. Without this copy each click would report 30.
                int n = i;
                var b = Widgets.Button(content.Owner, $"Row{i}", $"Row {i}");
                b.Clicked += () => clicks.Add(n);
            }
        });
        var view = h.Get<ScrollView>("List");
        // 30 rows of 120 with no gap or padding.
        Assert.Equal(3600, view.ContentHeight);
        h.Scroll("List", -3);
        // Three notches down move 360 units, which is 120 a notch.
        Assert.Equal(360, view.Offset);
        h.Drag("List", new Vector2(0, -5000));
        // The furthest offset is 3600 - 1000 = 2600, so the long drag stops there and the large
        // wheel turn back stops at 0.
        Assert.Equal(2600, view.Offset);
        h.Scroll("List", 100);
        Assert.Equal(0, view.Offset);

        // Row 9 lies below the view: a click there lands on what is behind the view, not on the row.
        h.ClickAt(new Vector2(540, 1100));
        Assert.Empty(clicks);
        h.Click("Row3");
        Assert.Equal(new[] { 3 }, clicks);
    }
}
