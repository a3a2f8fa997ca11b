/*
 * Runs three display components on simulated time and reads their state after chosen intervals.
 * Each test builds its own scene in code and adds the component under test there. Activating the
 * object starts a run, so the tests measure time from SetActive or from the start of the scene.
 * The interval lengths are picked just before or after a change, so altering a component's timing
 * means altering them too.
 */
using System.Numerics;
using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.App.Tests.Dashboard;

/// <summary>The pop-up message, the loading bar and the screen-shape scaling.</summary>
public sealed class DisplayComponentTests
{
    /// <summary>
    /// The expected scale is 0.46 divided by width over height: 400 by 1000 has a ratio of 0.4 and
    /// gives 1.15, while 460 by 1000 matches the reference and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.46f / 0.5625f)]
    [InlineData(400, 1000, 1.15f)]
    [InlineData(460, 1000, 1f)]
    public void UI_Adaptor_scales_by_the_reference_ratio_over_the_screen_ratio(int width, int height, float scale)
    {
        var h = new SceneHarness(width, height);
        UIElement element = null!;
        h.Start(scene => element = Widgets.Panel(Widgets.Canvas(scene).Owner, "Adapted").Owner.AddComponent<UI_Adaptor>().Owner.GetComponent<UIElement>()!);

        Assert.Equal(scale, element.Scale, 3);
        Assert.Equal(width / (float)height, element.Owner.GetComponent<UI_Adaptor>()!.ScreenRatio, 4);
    }

    [Fact]
    public void PopUpMsg_waits_a_second_swings_away_and_hides_then_starts_from_its_place_when_shown_again()
    {
        var h = new SceneHarness();
        UIElement panel = null!;
        h.Start(scene =>
        {
            panel = Widgets.Card(Widgets.Canvas(scene).Owner, "Message");
            panel.Place(new Vector2(0.5f, 0.5f), 0, 200, 600, 200);
            // Hidden before the component is added, so the one-second wait is measured from the
            // activation below.
            panel.Owner.SetActive(false);
            panel.Owner.AddComponent<PopUpMsg>();
        });

        panel.Owner.SetActive(true);
        h.Advance(0.95);
        Assert.Equal(new Vector2(0, 200), panel.Position);
        h.Advance(0.3);
        // The back-in curve first pulls the other way: the panel goes down before it flies up.
        Assert.True(panel.Position.Y > 200, $"at {panel.Position}");
        h.Advance(0.3);
        Assert.Equal(PopUpMsg.AwayPosition, panel.Position);
        Assert.True(panel.Owner.ActiveSelf);
        // The panel is away at 1.55 seconds but still active; it is hidden by 1.75.
        h.Advance(0.2);
        Assert.False(panel.Owner.ActiveSelf);

        panel.Owner.SetActive(true);
        h.Frame();
        Assert.Equal(new Vector2(0, 200), panel.Position);
    }

    /// <summary>
    /// A run that ends in the video CV scene loads the main menu, while one in any other scene name
    /// tried here leaves the scene alone.
    /// </summary>
    [Theory]
    [InlineData(ZLV_Backend.CREATE_VIDEO_CV_SCENE, ZLV_Backend.MAIN_MENU_SCENE_NEW)]
    [InlineData("OtherScene", "OtherScene")]
    public void LoadingScript_fills_in_a_third_of_a_second_per_waitTime_tenth_and_hides_itself(string scene, string after)
    {
        using var host = new AppHost();
        LoadingScript bar = null!;
        host.Harness.Start(s =>
        {
            // The main menu sends a run that skipped the splash back there.
            LongLivedServices.EnsureIn(s);
            var canvas = Widgets.Canvas(s).Owner;
            var fill = Widgets.Image(canvas, "Fill", Theme.Teal, 600, 24);
            fill.FillMethod = FillMethod.Horizontal;
            bar = fill.Owner.AddComponent<LoadingScript>();
            bar.img_fillloading = fill;
            // Ten tenths at a third of a second each fill the bar in about 3.33 seconds. After
            // 1.65 seconds it stands near 0.495, and after 3.4 it has finished, emptied and hidden
            // itself.
            bar.waitTime = 10;
            fill.Owner.SetActive(false);
        }, scene);

        bar.Owner.SetActive(true);
        host.Advance(1.65);
        Assert.InRange(bar.img_fillloading.FillAmount, 0.48f, 0.52f);
        host.Advance(1.75);
        Assert.False(bar.Owner.ActiveSelf);
        Assert.Equal(0, bar.img_fillloading.FillAmount);
        Assert.Equal(after, host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void LoadingScript_starts_empty_each_time_it_is_shown()
    {
        var h = new SceneHarness();
        LoadingScript bar = null!;
        h.Start(s =>
        {
            var fill = Widgets.Image(Widgets.Canvas(s).Owner, "Fill", Theme.Teal, 600, 24);
            bar = fill.Owner.AddComponent<LoadingScript>();
            bar.img_fillloading = fill;
        });
        h.Advance(1);
        Assert.True(bar.img_fillloading.FillAmount > 0.2f);
        bar.Owner.SetActive(false);
        // No frame runs between this and the assertion, so the bar must be emptied by the switch
        // off and on itself, not by a later update.
        bar.Owner.SetActive(true);
        Assert.Equal(0, bar.img_fillloading.FillAmount);
    }

}
