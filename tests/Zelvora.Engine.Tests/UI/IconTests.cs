/*
 * Checks how icons turn into coverage maps and how they end up on screen. Shapes are authored on a
 * 24-unit grid, and Coverage draws them at a pixel size as a row-major array of values from 0 to
 * 255, which the first tests read directly. The later tests build a scene in a SceneHarness, lay
 * it out and then look at the texture drawn or at the resolved rectangles. Layout has to run
 * before either is read.
 */
using System.Numerics;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class IconTests
{
    public static TheoryData<string> Names => new(Icons.All.Select(i => i.Name));

    /// <summary>
    /// At 48 pixels one grid unit is 2 pixels, so bounds kept within 1 to 23 leave about 2 empty
    /// pixels on each side. More than 40 solid pixels means more than 10 square units of full ink,
    /// which an empty or hairline shape cannot reach.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Every_icon_keeps_to_its_grid_with_air_at_the_edges_and_draws_something(string name)
    {
        var icon = Icons.All.Single(i => i.Name == name);
        var (min, max) = icon.Bounds();
        Assert.True(min.X >= 1 && min.Y >= 1 && max.X <= 23 && max.Y <= 23, $"{name} covers {min}–{max}");
        var coverage = icon.Coverage(48, 48);
        Assert.True(coverage.Count(c => c == 255) > 40, $"{name} draws almost nothing");
        // Nothing on the outermost pixels: the icon never touches what lies beside it.
        for (int i = 0; i < 48; i++)
            Assert.True(coverage[i] == 0 && coverage[(47 * 48) + i] == 0 && coverage[i * 48] == 0 && coverage[(i * 48) + 47] == 0, name);
    }

    [Theory]
    [InlineData(24)]
    [InlineData(48)]
    [InlineData(96)]
    [InlineData(240)]
    public void A_stroke_is_as_wide_as_its_width_at_every_size_with_no_blurred_rows(int pixels)
    {
        // A 2-unit bar centred on a grid line: at any whole scale its edges fall on pixel edges. A picture drawn once
        // and scaled would smear them over several rows; drawn at its size it has solid rows and empty ones only.
        var bar = new IconShape("bar").Line(2, 4, 12, 20, 12);
        var coverage = bar.Coverage(pixels, pixels);
        // The middle column is unit 12, well inside the bar's run from 4 to 20, so its line ends
        // cannot affect the count.
        int x = pixels / 2;
        var column = Enumerable.Range(0, pixels).Select(y => coverage[(y * pixels) + x]).ToArray();
        int scale = pixels / 24;
        // The bar covers units 11 to 13: rows 11 and 12 at 24 pixels, rows 110 to 129 at 240.
        // Together the two counts make up the whole column, so a single half-covered row fails the
        // test.
        Assert.Equal(2 * scale, column.Count(c => c == 255));
        Assert.Equal(pixels - (2 * scale), column.Count(c => c == 0));
    }

    [Fact]
    public void Round_shapes_are_smoothed_at_their_edges()
    {
        var coverage = Icons.Record.Coverage(96, 96);
        Assert.Contains(coverage, c => c is > 40 and < 215);
    }

    /// <summary>
    /// The canvas is 1080 by 1920 and takes the smaller of the two window ratios. The first two
    /// rows give scales 0.5 and 1; the third gives 1100 / 1920 = 0.573, so its 56-unit icon is
    /// 32.08 pixels and must round to 32.
    /// </summary>
    public static TheoryData<int, int, float> Windows => new()
    {
        // window width and height, icon side in canvas units
        { 540, 960, 48 },
        { 1080, 1920, 48 },
        { 777, 1100, 56 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_icon_is_drawn_one_texel_to_a_window_pixel_on_whole_pixels(int width, int height, float side)
    {
        var h = new SceneHarness(width, height);
        Icon icon = null!;
        h.Start(scene =>
        {
            icon = Widgets.Icon(Widgets.Canvas(scene).Owner, "Mark", Icons.Home, side, Theme.Teal);
            // The fractional position would fall between window pixels at these scales, so the
            // whole-pixel checks below pass only if drawing snaps the icon.
            icon.At(101.3f, 207.7f, side, side);
        });
        var renderer = new TextureLog();
        h.Ui.LayoutAll();
        h.Ui.Draw(renderer);

        // Assert.Single also fails if the icon is drawn twice or not at all.
        var (texture, dest, tint) = Assert.Single(renderer.Textures);
        var vp = h.Ui.Viewport;
        var px = vp.ToWindow(dest);
        Assert.Equal((int)MathF.Round(side * vp.Scale), texture.Width);
        Assert.Equal(texture.Width, px.Width, 3);
        Assert.Equal(MathF.Round(px.X), px.X, 3);
        Assert.Equal(MathF.Round(px.Y), px.Y, 3);
        Assert.Equal(Theme.Teal, tint);
    }

    /// <summary>
    /// Two button styles with different caption colours are used, so an icon with one fixed colour
    /// would fail for at least one of them.
    /// </summary>
    [Fact]
    public void A_button_icon_takes_the_caption_colour_and_sits_left_of_the_caption_without_overlap()
    {
        var h = new SceneHarness();
        Button primary = null!, dark = null!;
        h.Start(scene =>
        {
            var root = Widgets.Canvas(scene).Owner;
            primary = Widgets.Button(root, "Go", "Send feedback").WithIcon(Icons.Send);
            primary.TopStretch(200, 120, 48, 48);
            dark = Widgets.Button(root, "Home", "Home", ButtonStyle.OnDark).WithIcon(Icons.Home);
            dark.At(48, 400, 208, 96);
        });
        h.Ui.LayoutAll();
        foreach (var b in new[] { primary, dark })
        {
            var icon = b.IconElement!;
            var caption = b.CaptionText!;
            Assert.Equal(caption.Color, icon.Color);
            Assert.True(icon.Rect.Right <= caption.Rect.X, $"{b.Owner.Name}: the icon runs into the caption");
            Assert.False(caption.Overflows, b.Owner.Name);
        }
        Assert.Equal(Color.White, primary.CaptionText!.Color);
        Assert.Equal(Theme.OffWhite, dark.CaptionText!.Color);
        Assert.Empty(h.LayoutProblems());
    }
}
