/*
 * Fills the display page with sample cards for text, colours, images, tabs and motion. Build calls
 * one private method per card, and the order of the calls is the order of the cards down the
 * column. Nearly everything is fixed once built. The exceptions are the tab buttons, which call a
 * PanelManager made here, and the chip, which is handed to the controller so that its MoveChip can
 * animate it.
 */
using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Gallery;

/// <summary>The display page: type sizes and alignment, colours, images and fills, raw images, aspect fitting, tabs and a tween.</summary>
internal static class GalleryDisplay
{
    /// <summary>
    /// The shared width for the tracks, frame and tab host. The chip's travel and the Animate
    /// button's width are worked out from it, so those follow when it changes.
    /// </summary>
    private const float Inner = 920;

    public static void Build(SceneObject column, GalleryController controller)
    {
        Type(column);
        Palette(column);
        Fills(column);
        Pictures(column);
        Tabs(column);
        Motion(column, controller);
    }

    private static void Type(SceneObject column)
    {
        var card = GalleryScene.Card(column, "TypeCard", "Text");
        // The numbers in these captions are typed by hand, so they must be edited when the theme's
        // type sizes change.
        Widgets.Text(card, "Countdown", "80 countdown", Theme.Countdown);
        Widgets.Text(card, "TitleSize", "56 title", Theme.Title);
        Widgets.Text(card, "BodySize", "44 body", Theme.Body);
        Widgets.Text(card, "CaptionSize", "34 caption", Theme.Caption, Theme.Slate);
        Widgets.Text(card, "AlignCenter", "Centred", Theme.Body, align: TextAlign.Center);
        Widgets.Text(card, "AlignRight", "Right aligned", Theme.Body, align: TextAlign.Right);
        var wrap = Widgets.Text(card, "Wrapped", "Long text wraps at word boundaries and the element grows to hold every line, in any script: Ελληνικά, Русский, Tiếng Việt, 日本語.", Theme.Body);
        wrap.AutoHeight = true;
    }

    private static void Palette(SceneObject column)
    {
        var card = GalleryScene.Card(column, "PaletteCard", "Palette");
        var grid = Widgets.Grid(card, "Swatches", new Vector2(208, 120));
        (string Name, Color Color, Color Ink)[] swatches =
        {
            ("Navy", Theme.Navy, Theme.OffWhite), ("Teal", Theme.Teal, Color.White), ("Amber", Theme.Amber, Theme.Navy),
            ("Off-white", Theme.OffWhite, Theme.Navy), ("Slate", Theme.Slate, Color.White), ("Red", Theme.Red, Color.White),
        };
        foreach (var (name, color, ink) in swatches)
        {
            // The hyphen is dropped from the object name but kept in the label: "Off-white"
            // becomes "SwatchOffwhite".
            var sw = Widgets.Image(grid.Owner, "Swatch" + name.Replace("-", ""), color);
            sw.CornerRadius = Theme.Radius;
            var label = Widgets.Text(sw.Owner, "Label", name, Theme.Caption, ink, TextAlign.Center);
            label.Stretch(Theme.Grid, 0, Theme.Grid, 0);
        }
    }

    private static void Fills(SceneObject column)
    {
        var card = GalleryScene.Card(column, "FillCard", "Images and fill amounts");
        foreach (var (name, amount) in new[] { ("Fill25", 0.25f), ("Fill60", 0.6f), ("Fill100", 1f) })
        {
            var track = Widgets.Image(card, name + "Track", Theme.Line, Inner, 24);
            // A radius of 12 is half the track's height of 24, which makes the ends fully round.
            // The fill uses the same radius so that its ends match the track.
            track.CornerRadius = 12;
            var fill = Widgets.Image(track.Owner, name, Theme.Teal);
            // The fill covers the whole track, and FillAmount decides how much of it is drawn:
            // 0.25 of 920 shows 230 units.
            fill.Stretch();
            fill.CornerRadius = 12;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = amount;
        }
        var row = Widgets.Row(card, "Radials", 160, Theme.Grid * 4, shareWidth: false);
        // With this off the row leaves its children's heights alone, so the images keep the size
        // they were given.
        row.ControlChildHeight = false;
        foreach (var (name, amount, color) in new[] { ("Radial30", 0.3f, Theme.Amber), ("Radial75", 0.75f, Theme.Teal), ("Radial100", 1f, Theme.Red) })
        {
            var img = Widgets.Image(row.Owner, name, color, 160, 160);
            img.FillMethod = FillMethod.Radial;
            img.FillAmount = amount;
        }
        var rounded = Widgets.Image(row.Owner, "Rounded", Theme.Navy, 240, 160);
        rounded.CornerRadius = Theme.Radius;
    }

    private static void Pictures(SceneObject column)
    {
        var card = GalleryScene.Card(column, "PictureCard", "Raw images and aspect fitting");
        // One texture serves the three images below; they differ just in the part of it they
        // sample.
        var texture = Checker(64, 64);
        var row = Widgets.Row(card, "RawImages", 280, Theme.Grid * 4, shareWidth: false);
        row.ControlChildHeight = false;
        // The crop takes the middle half, from 0.25 to 0.75, and so leaves out the amber corner.
        // The mirror starts at 1 with a width of -1, so it reads the texture from right to left.
        foreach (var (name, uv) in new[] { ("RawFull", Rect.Unit), ("RawCrop", new Rect(0.25f, 0.25f, 0.5f, 0.5f)), ("RawMirror", new Rect(1, 0, -1, 1)) })
        {
            var raw = Widgets.RawImage(row.Owner, name, texture);
            raw.Size = new Vector2(280, 280);
            raw.UvRect = uv;
        }
        var frame = Widgets.Image(card, "AspectFrame", Theme.Line, Inner, 320);
        frame.CornerRadius = Theme.Radius;
        var fitted = Widgets.Image(frame.Owner, "Aspect16x9", Theme.Teal);
        fitted.CornerRadius = Theme.Radius;
        var fitter = fitted.Owner.AddComponent<AspectRatioFitter>();
        // In a frame of 920 by 320 the height is the limit, so the fitted image is 320 high and
        // about 569 wide.
        fitter.AspectRatio = 16f / 9f;
        fitter.Mode = AspectMode.FitInParent;
        var label = Widgets.Text(fitted.Owner, "Label", "16 : 9 fitted", Theme.Body, Color.White, TextAlign.Center);
        label.Stretch();
    }

    private static void Tabs(SceneObject column)
    {
        var card = GalleryScene.Card(column, "TabsCard", "Panel manager");
        var row = Widgets.Row(card, "TabButtons", Theme.ButtonHeight);
        var host = Widgets.Container(card, "TabPanels");
        host.Size = new Vector2(Inner, 160);
        var manager = host.Owner.AddComponent<PanelManager>();
        for (int i = 1; i <= 2; i++)
        {
            var panel = Widgets.Panel(host.Owner, $"Tab{i}", i == 1 ? Theme.OffWhite : Theme.Amber.WithAlpha(60));
            panel.CornerRadius = Theme.Radius;
            var t = Widgets.Text(panel.Owner, "Label", $"Panel {i} of 2", Theme.Body, align: TextAlign.Center);
            t.Stretch();
            // The key given here must equal the name that the tab's button passes to OpenPanel.
            manager.Add($"Tab{i}", panel.Owner);
            // Declared inside the loop so that each click handler captures its own name. Capturing
            // i instead would give both handlers its final value, 3.
            var name = $"Tab{i}";
            Widgets.Button(row.Owner, $"Open{name}", $"Open panel {i}", ButtonStyle.Secondary).Clicked += () => manager.OpenPanel(name);
        }
        // Both panels fill the same host, so the second is hidden to let the first show at the
        // start. This has to follow the loop, because the lookup finds a panel by the name it was
        // added under.
        manager.Panel("Tab2")!.SetActive(false);
    }

    private static void Motion(SceneObject column, GalleryController controller)
    {
        var card = GalleryScene.Card(column, "MotionCard", "Tween and spinner");
        var track = Widgets.Image(card, "ChipTrack", Theme.OffWhite, Inner, 136);
        track.CornerRadius = Theme.Radius;
        var chip = Widgets.Image(track.Owner, "Chip", Theme.Amber, 120, 120);
        chip.CornerRadius = Theme.Radius;
        chip.At(Theme.Grid, Theme.Grid, 120, 120);
        controller.Chip = chip;
        // The track's width less the chip's 120 and three grid steps. With a grid of 8 that is 920
        // - 120 - 16 - 8 = 776.
        controller.ChipTravel = Inner - 120 - (2 * Theme.Grid) - Theme.Grid;
        var row = Widgets.Row(card, "MotionRow", Theme.ButtonHeight, Theme.Grid * 4, shareWidth: false);
        var animate = Widgets.Button(row.Owner, "Animate", "Move with back easing");
        // Button, row spacing and spinner add up to Inner: with a grid of 8, 768 + 32 + 120 = 920.
        animate.Size = new Vector2(Inner - 120 - (Theme.Grid * 4), Theme.ButtonHeight);
        animate.Clicked += controller.MoveChip;
        Widgets.Spinner(row.Owner, "InlineSpinner", 120).Size = new Vector2(120, 120);
    }

    /// <summary>A teal and navy checker with an amber corner, so cropping and mirroring are visible.</summary>
    private static PixelTexture Checker(int w, int h)
    {
        // Four bytes per pixel, in the order red, green, blue, alpha.
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // The amber test comes first, so it overrides the checker in the first quarter of
                // both axes, 16 by 16 pixels at size 64. Elsewhere the squares are 8 pixels wide:
                // at y = 0, x = 16 gives 2 + 0, even, so teal, and x = 24 gives 3, so navy.
                var c = x < w / 4 && y < h / 4 ? Theme.Amber : ((x / 8) + (y / 8)) % 2 == 0 ? Theme.Teal : Theme.Navy;
                // Pixels are stored row by row: at width 64, x = 1 and y = 1 start at byte (64 +
                // 1) * 4 = 260.
                int i = ((y * w) + x) * 4;
                px[i] = c.R;
                px[i + 1] = c.G;
                px[i + 2] = c.B;
                px[i + 3] = 255;
            }
        }
        var t = new PixelTexture(w, h);
        t.Write(w, h, px);
        return t;
    }
}
