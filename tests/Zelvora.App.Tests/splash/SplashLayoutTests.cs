/*
 * Lays out the splash scene at two window sizes and checks that its screens fit and do not
 * collide. The tests build the scene in a bare harness and switch on the intro, prompt, banner or
 * loading screen through SplashScreenManager, then inspect the result with LayoutCheck or by
 * comparing rectangles. The last test breaks the layout on purpose to show that LayoutCheck
 * notices.
 */
using Zelvora.App.Core;
using Zelvora.App.Scenes.Splash;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.App.Tests.Splash;

public sealed class SplashLayoutTests
{
    /// <summary>
    /// Puts the screen's name and the full list of problems into the failure message, since one
    /// test checks several screens.
    /// </summary>
    private static void AssertClean(SceneHarness h, string screen)
    {
        var problems = LayoutCheck.Problems(h);
        Assert.True(problems.Count == 0, screen + ":\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Intro_pages_update_prompt_and_banner_fit_the_window(int width, int height)
    {
        var h = new SceneHarness(width, height);
        h.Start(SplashScene.Build, ZLV_Backend.SPLASH_SCENE);
        var manager = h.Find("Canvas").GetComponent<SplashScreenManager>()!;
        // The intro as a first run shows it, without the store or the network.
        manager.IntroScreen.SetActive(true);
        var pages = h.Get<ScrollSnap>("IntroScrollSnap");
        for (int page = 0; page < pages.PageCount; page++)
        {
            // Jumping avoids the scroll animation, and the frame afterwards lets the layout catch
            // up before it is checked.
            pages.JumpToPage(page);
            h.Frame();
            AssertClean(h, $"intro page {page}");
        }

        manager.IntroScreen.SetActive(false);
        // Prompt and banner are opened together, so the check also covers the two sharing the
        // window.
        manager.AlertModalWindowManagerInstance.Open();
        manager.OpenNotification("We could not reach the server. Please check your connection and try again.", 2);
        h.Advance(1);
        // Without this, the layout check could pass simply because the banner had not come into
        // view.
        Assert.True(manager.NotificationAnimator.IsInView);
        AssertClean(h, "update prompt with a banner");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void While_the_version_is_checked_the_spinner_turns_clear_of_the_brand_and_the_brand_is_not_dimmed(int width, int height)
    {
        var h = new SceneHarness(width, height);
        h.Start(SplashScene.Build, ZLV_Backend.SPLASH_SCENE);
        var manager = h.Find("Canvas").GetComponent<SplashScreenManager>()!;
        manager.ShowLoadingScreen();
        h.Frame();

        var spinner = manager.LoadingScreen.GetComponentInChildren<Spinner>()!;
        Assert.True(spinner.IsShown);
        // The names are compared as laid-out rectangles, so even a partial overlap with the mark,
        // name or tagline fails.
        foreach (var part in new[] { "BrandMark", "BrandName", "BrandTagline" })
            Assert.False(spinner.Rect.Overlaps(h.Get<UIElement>(part).Rect), $"the spinner {spinner.Rect} lies over {part} {h.Get<UIElement>(part).Rect}");
        // A fully transparent panel is what leaves the brand undimmed behind the loading screen.
        Assert.Equal(0, manager.LoadingScreen.GetComponent<Panel>()!.Color.A);
        // The limit is the canvas height, not the window height, because the rectangles are in
        // canvas units at either size.
        Assert.True(spinner.Rect.Bottom <= Engine.UI.CanvasViewport.Height);
    }

    /// <summary>
    /// Guards the other tests: they pass when no problems are reported, so a check that found
    /// nothing at all would go unnoticed without this one.
    /// </summary>
    [Fact]
    public void The_check_sees_a_page_text_that_does_not_fit()
    {
        var h = new SceneHarness();
        h.Start(SplashScene.Build, ZLV_Backend.SPLASH_SCENE);
        h.Find("Canvas").GetComponent<SplashScreenManager>()!.IntroScreen.SetActive(true);
        h.Get<Text>("Page_0/Title").Value = "A title far too long to sit on one line of the intro page at all";
        Assert.Contains(LayoutCheck.Problems(h), p => p.Contains("Title does not fit", StringComparison.Ordinal));
    }
}
