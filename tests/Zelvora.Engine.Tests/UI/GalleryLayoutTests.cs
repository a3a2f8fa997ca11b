/*
 * Runs layout and navigation checks on the app's gallery scene, which puts many widgets on its
 * pages. Gallery builds a harness for a window size, registers the scene and loads it by name. The
 * layout tests gather every offending element before asserting, so a failure lists them all. One
 * test breaks the layout on purpose, to show that an empty problem list means something.
 */
using Zelvora.App.Scenes.Gallery;
using Zelvora.Engine.Input;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class GalleryLayoutTests
{
    /// <summary>
    /// Register comes before Load because the scene is looked up by its name.
    /// </summary>
    private static SceneHarness Gallery(int width, int height)
    {
        var h = new SceneHarness(width, height);
        GalleryScene.Register(h.Engine);
        h.Load(GalleryScene.Name);
        return h;
    }

    private static List<string> LayoutProblems(SceneHarness h) => h.LayoutProblems();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Nothing_overlaps_or_clips_on_any_page(int width, int height)
    {
        var h = Gallery(width, height);
        Assert.Equal(GalleryScene.PageNames.Length, h.Get<ScrollSnap>("Pages").PageCount);
        // Guards against an empty pass: a gallery that failed to build would have no layout
        // problems either.
        Assert.True(h.Ui.ShownElements().Count() > 150, "the gallery should be built");
        var problems = LayoutProblems(h);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_rectangle_lies_on_the_8_unit_grid()
    {
        var h = Gallery(1080, 1920);
        // Measures the distance to the nearest multiple of 8: 23.995 is 0.005 from 24 and passes,
        // while 20 is 4 away and fails.
        static bool OnGrid(float v) => Math.Abs(v - (MathF.Round(v / 8) * 8)) < 0.01f;
        var off = h.Ui.ShownElements()
            .Where(e => e.Owner.GetComponent<AspectRatioFitter>() == null && e.ParentElement?.Owner.GetComponent<AspectRatioFitter>() == null)
            .Where(e => !(OnGrid(e.Rect.X) && OnGrid(e.Rect.Y) && OnGrid(e.Rect.Width) && OnGrid(e.Rect.Height)))
            .Select(e => $"{Inspector.PathOf(e.Owner)} {e.Rect}")
            .ToList();
        Assert.True(off.Count == 0, string.Join("\n", off));
    }

    [Fact]
    public void The_layout_check_catches_overlap_and_clipping()
    {
        var h = Gallery(540, 960);
        // Two separate faults are planted, a header tall enough to reach the pages and a title too
        // long for its line, and each must be reported under its own element's name.
        h.Element("Header").Size = new System.Numerics.Vector2(0, 400);
        h.Get<Text>("TitleSize").Value = "A title far too long to fit on one line of the card";
        var problems = LayoutProblems(h);
        Assert.Contains(problems, p => p.Contains("Header overlaps Pages"));
        Assert.Contains(problems, p => p.Contains("TitleSize does not fit"));
    }

    [Fact]
    public void Every_page_is_reachable_from_the_bottom_bar_and_the_overlays_open()
    {
        var h = Gallery(540, 960);
        var pages = h.Get<ScrollSnap>("Pages");
        h.Click("NavOverlays");
        h.AdvanceUntil(() => pages.IsSettled, 2, "the overlays page to slide in");
        Assert.Equal(3, pages.currentPage);

        h.Click("OpenModal");
        Assert.True(h.Get<ModalWindow>("Modal").IsOpen);
        Assert.Empty(LayoutProblems(h));
        h.Click("ModalOk");
        Assert.False(h.IsShown("Modal"));

        h.Click("ShowBanner");
        var banner = h.Get<BannerAnimator>("NotificationManagerInstance");
        h.AdvanceUntil(() => banner.IsInView, 1, "the banner to slide in");
        // Both conditions are needed: State turns to Out as the slide starts, and IsPlaying is
        // also false while the banner rests in view.
        h.AdvanceUntil(() => banner.State == BannerAnimator.Out && !banner.IsPlaying, 3, "the banner to slide out");

        h.Click("ShowBusy");
        Assert.True(h.IsShown("LoadingScreen"));
        h.AdvanceUntil(() => !h.IsShown("LoadingScreen"), 3, "the busy panel to hide");

        // The overlays page is index 3, so Left must settle on 2.
        h.PressKey(Key.Left);
        h.AdvanceUntil(() => pages.IsSettled, 2, "the display page");
        Assert.Equal(2, pages.currentPage);
    }
}
