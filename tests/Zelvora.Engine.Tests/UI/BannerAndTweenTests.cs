/*
 * Drives UI motion and panel switching through a SceneHarness, which steps the engine so that
 * positions can be read partway through an animation. The banner tests share WithBanner and read
 * the element's rectangle as well as the animator's own flags, so they check what really moved.
 * Easing curves are tested as plain functions, while the tween test samples its element after each
 * frame. After Play or Move a test has to call Frame or Advance before it looks for a new
 * position.
 */
using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class BannerAndTweenTests
{
    private static (SceneHarness H, BannerAnimator Banner) WithBanner()
    {
        var h = new SceneHarness();
        BannerAnimator banner = null!;
        h.Start(scene => banner = Widgets.Banner(Widgets.Canvas(scene).Owner, "NotificationManagerInstance"));
        return (h, banner);
    }

    [Fact]
    public void In_slides_the_banner_down_into_view_and_out_slides_it_above_the_top_edge()
    {
        var (h, banner) = WithBanner();
        var el = h.Element("NotificationManagerInstance");
        Assert.True(el.Rect.Bottom <= 0, "the banner starts above the screen");

        banner.Play(BannerAnimator.In);
        // Sampled after 0.1 s, the banner must lie strictly between its two resting heights, which
        // a jump straight to ShownY would fail.
        h.Advance(0.1);
        float midway = el.Rect.Y;
        Assert.True(banner.IsPlaying && midway > banner.HiddenY && midway < banner.ShownY);
        h.Advance(0.5);
        Assert.True(banner.IsInView);
        Assert.Equal(banner.ShownY, el.Rect.Y, 0.01);

        banner.Play(BannerAnimator.Out);
        Assert.Equal("Out", banner.State);
        h.Advance(0.5);
        Assert.True(el.Rect.Bottom <= 0);
        Assert.True(h.IsShown("NotificationManagerInstance"), "Out leaves the banner active, just out of view");
    }

    [Fact]
    public void The_banner_holds_still_while_game_time_is_paused_and_ignores_unknown_states()
    {
        var (h, banner) = WithBanner();
        banner.Play("Bounce");
        Assert.Contains(h.LogLines, l => l.Contains("no animation state \"Bounce\""));
        // Nothing was played before this, so Out is also the state a new banner starts in, and the
        // rejected name leaves it there.
        Assert.Equal("Out", banner.State);

        h.Engine.Clock.TimeScale = 0;
        banner.Play(BannerAnimator.In);
        h.Advance(1);
        Assert.True(h.Element("NotificationManagerInstance").Rect.Bottom <= 0);
        // Play is not called again: the In requested during the pause has to stay pending and run
        // once the scale is back at 1.
        h.Engine.Clock.TimeScale = 1;
        h.Advance(1);
        Assert.True(banner.IsInView);
    }

    /// <summary>
    /// Back-in is t²((s + 1)t − s) with s = 1.70158. At 0.5 that is 0.25 × (1.35079 − 1.70158) =
    /// −0.0877, and back-out at 0.5 is 1 minus that, 1.0877.
    /// </summary>
    public static TheoryData<Ease, float, float> Curves => new()
    {
        // Penner's back-in dips below the start before it rises.
        { Ease.InBack, 0.25f, -0.0641f },
        { Ease.InBack, 0.5f, -0.0877f },
        { Ease.OutBack, 0.5f, 1.0877f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.OutBounce, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Easing_curves_match_their_formulas(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    [Fact]
    public void A_back_in_move_snapped_to_whole_units_lands_on_its_target_and_reports_once()
    {
        var h = new SceneHarness();
        UIElement popUp = null!;
        h.Start(scene =>
        {
            popUp = Widgets.Card(Widgets.Canvas(scene).Owner, "PopUpMsg");
            popUp.Place(new Vector2(0.5f, 0.5f), 0, 0, 600, 200);
        });
        int done = 0;
        var positions = new List<Vector2>();
        Tween.Move(popUp, new Vector2(0, -1500), 0.5f, Ease.InBack, snapping: true).Completed += () => done++;
        // The 40 frames must outlast the 0.5 s move, because the final position and the completion
        // count are checked after the loop.
        for (int i = 0; i < 40; i++)
        {
            h.Frame();
            positions.Add(popUp.Position);
        }
        Assert.Equal(new Vector2(0, -1500), popUp.Position);
        Assert.Equal(1, done);
        Assert.All(positions, p => Assert.Equal(MathF.Round(p.Y), p.Y));
        // The move heads towards negative Y, so the back-in dip shows up as positive Y, about
        // 0.0877 × 1500 = 132 units halfway through.
        Assert.Contains(positions, p => p.Y > 0);

        // A second move reuses the element's tween instead of adding another.
        Tween.Move(popUp, Vector2.Zero, 0.2f);
        h.Advance(0.3);
        Assert.Equal(Vector2.Zero, popUp.Position);
        Assert.Single(popUp.Owner.Components.OfType<Tween>());
    }

    [Fact]
    public void The_panel_manager_shows_only_the_named_panel_and_logs_unknown_names()
    {
        var h = new SceneHarness();
        PanelManager manager = null!;
        h.Start(scene =>
        {
            manager = Widgets.PanelManager(Widgets.Canvas(scene).Owner, "Screens");
            foreach (var n in new[] { "Home", "Jobs", "Profile" }) Widgets.Panel(manager.Owner, n);
            // Called once the three panels exist under the manager's owner, so that they are there
            // to be added.
            manager.AddChildren();
        });
        manager.OpenPanel("Jobs");
        Assert.Equal(new[] { false, true, false }, new[] { "Home", "Jobs", "Profile" }.Select(h.IsShown));
        manager.OpenPanel("Nowhere");
        Assert.Equal("Jobs", manager.CurrentPanel);
        Assert.True(h.IsShown("Jobs"));
        Assert.Contains(h.LogLines, l => l.Contains("no panel named \"Nowhere\""));
    }
}
