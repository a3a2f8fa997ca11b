/*
 * Checks how pointer input becomes button states and clicks. Screen builds a canvas with one
 * enabled and one disabled button and records clicks by name, so a test can assert both that a
 * click arrived and that none leaked through. Some tests use the harness's click helpers; others
 * move, press and release by hand and run a frame between steps to see the states in between. The
 * last one starts from window pixels instead of canvas units.
 */
using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class ButtonAndPointerTests
{
    /// <summary>
    /// The extra callback runs last, so what it adds comes after both buttons in the tree and can
    /// lie over them.
    /// </summary>
    private static (SceneHarness H, List<string> Clicks) Screen(Action<SceneObject, List<string>>? extra = null)
    {
        var h = new SceneHarness();
        var clicks = new List<string>();
        h.Start(scene =>
        {
            var root = Widgets.Canvas(scene).Owner;
            var ok = Widgets.Button(root, "Ok", "OK");
            ok.TopStretch(200, 120, 48, 48);
            ok.Clicked += () => clicks.Add("Ok");
            var off = Widgets.Button(root, "Off", "Disabled");
            off.TopStretch(400, 120, 48, 48);
            off.Interactable = false;
            off.Clicked += () => clicks.Add("Off");
            extra?.Invoke(root, clicks);
        });
        return (h, clicks);
    }

    [Fact]
    public void A_click_through_the_input_layer_fires_once_and_a_disabled_button_swallows_it()
    {
        var (h, clicks) = Screen();
        h.Click("Ok");
        h.Click("Off");
        Assert.Equal(new[] { "Ok" }, clicks);
        Assert.Equal("OK", h.TextOf("Ok"));
    }

    [Fact]
    public void Press_shows_the_pressed_look_and_releasing_elsewhere_cancels_the_click()
    {
        var (h, clicks) = Screen();
        var ok = h.Get<Button>("Ok");
        h.Input.MovePointer(ok.Rect.Center());
        h.Frame();
        Assert.Equal(SelectionState.Hover, ok.State);
        h.Input.PressButton();
        h.Frame();
        Assert.Equal(SelectionState.Pressed, ok.State);
        // This point is far below both buttons, which lie between 200 and 520 units from the top,
        // so the release happens over neither.
        h.Input.MovePointer(new Vector2(540, 1800));
        h.Frame();
        h.Input.ReleaseButton();
        h.Frame();
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Normal, ok.State);
        Assert.Equal(SelectionState.Disabled, h.Get<Button>("Off").State);
    }

    [Fact]
    public void A_panel_over_a_button_takes_the_click_and_hiding_it_lets_clicks_through()
    {
        var (h, clicks) = Screen((root, _) => Widgets.Panel(root, "Cover", Theme.OffWhite));
        var ok = h.Get<Button>("Ok");
        h.ClickAt(ok.Rect.Center());
        Assert.Empty(clicks);
        h.Find("Cover").SetActive(false);
        h.ClickAt(ok.Rect.Center());
        Assert.Single(clicks);
    }

    [Fact]
    public void Pointer_in_window_pixels_maps_through_the_letterboxed_canvas()
    {
        // A 1000 × 1000 window shows the canvas at 1000/1920 scale with bars left and right.
        var (h, clicks) = Screen();
        h.Engine.Screen.Width = 1000;
        h.Engine.Screen.Height = 1000;
        var ok = h.Get<Button>("Ok");
        // The 1080-unit canvas becomes 562.5 pixels wide, which leaves (1000 − 562.5) / 2 = 218.75
        // on each side; hence the check for an offset above 200.
        var vp = CanvasViewport.ForWindow(1000, 1000);
        var px = vp.ToWindow(ok.Rect.Center());
        Assert.True(px.X > vp.OffsetX && vp.OffsetX > 200);
        h.Input.MovePointerInWindow(px.X, px.Y);
        h.Frame();
        // Press and release fall within a single frame here, and the pair must still count as one
        // click.
        h.Input.PressButton();
        h.Input.ReleaseButton();
        h.Frame();
        Assert.Single(clicks);
    }
}
