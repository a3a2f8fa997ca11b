/*
 * Defines three named drawings, each a callback that paints on the canvas it is given, and lists
 * them in Pages. The callbacks use fixed coordinates in one shared space, around a large disc
 * centred at 280, 290 with radius 250. Paint order is depth: a later call covers an earlier one,
 * so moving a line can hide a shape. The helpers below turn rectangles, circles and built paths
 * into smooth fills and dispose the paints and paths they create. Theme colours are converted
 * once, when the type is initialised.
 */
using SkiaSharp;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Splash;

/// <summary>
/// The intro's three drawings, flat shapes in the app's palette on a soft disc: a candidate answering on camera with
/// the timer running; a video CV, a document with a video on it; a job card sent off with a paper plane.
/// </summary>
public static class IntroArt
{
    private static readonly SKColor Navy = Sk(Theme.Navy);
    private static readonly SKColor Teal = Sk(Theme.Teal);
    private static readonly SKColor Amber = Sk(Theme.Amber);
    private static readonly SKColor OffWhite = Sk(Theme.OffWhite);
    private static readonly SKColor Slate = Sk(Theme.Slate);
    private static readonly SKColor Line = Sk(Theme.Line);
    private static readonly SKColor Red = Sk(Theme.Red);

    // Tints of the palette for the drawings' backgrounds and shaded sides.
    private static readonly SKColor NavyLight = SKColor.Parse("#24365F");
    /// <summary>
    /// SKColor.Parse throws on a malformed string, and in a static field that would make the whole
    /// class unusable, not just one colour.
    /// </summary>
    private static readonly SKColor TealPale = SKColor.Parse("#CCF1EC");
    private static readonly SKColor AmberPale = SKColor.Parse("#FDECC8");
    private static readonly SKColor AmberDark = SKColor.Parse("#B45309");
    private static readonly SKColor SlatePale = SKColor.Parse("#E5EAF0");

    public static readonly Artwork Camera = new("practise-on-camera", c =>
    {
        Disc(c, 280, 290, 250, TealPale);
        Disc(c, 470, 120, 14, Amber);
        Disc(c, 92, 420, 10, Teal);
        // The screen the candidate answers into.
        Card(c, new SKRect(140, 80, 420, 480), 40, Navy);
        // Inset by 20 on each side of the 140 to 420 by 80 to 480 card, which leaves the navy rim
        // of the device.
        FillRounded(c, new SKRect(160, 100, 400, 460), 28, NavyLight);
        using (var person = new SKPathBuilder())
        {
            person.MoveTo(190, 460);
            // The curve starts and ends on the screen's bottom edge, y 460. Its control points at
            // y 350 pull it up only to about 378 at the middle, x 280, which leaves a gap under
            // the head, whose disc ends at 324.
            person.CubicTo(190, 350, 370, 350, 370, 460);
            person.Close();
            Fill(c, person, Teal);
        }
        Disc(c, 280, 270, 54, OffWhite);
        // Recording: the red dot, and the answer's time running out in amber.
        FillRounded(c, new SKRect(178, 118, 262, 150), 16, Navy);
        Disc(c, 198, 134, 8, Red);
        FillRounded(c, new SKRect(212, 128, 248, 140), 6, Slate);
        FillRounded(c, new SKRect(178, 412, 382, 428), 8, Navy.WithAlpha(200));
        // Same left edge and height as the track before it, so it reads as the filled part: 122 of
        // 204 wide, about 60 percent.
        FillRounded(c, new SKRect(178, 412, 300, 428), 8, Amber);
        // The question, read aloud.
        Card(c, new SKRect(330, 150, 510, 250), 24, SKColors.White);
        using (var tail = new SKPathBuilder())
        {
            // The tail's upper points lie at 244 and 246, inside the bubble that ends at 250, so
            // the two white shapes join without a seam.
            tail.MoveTo(352, 244);
            tail.LineTo(340, 278);
            tail.LineTo(384, 246);
            tail.Close();
            Fill(c, tail, SKColors.White);
        }
        Bar(c, 356, 184, 456, Navy);
        Bar(c, 356, 214, 484, Line);
    });

    public static readonly Artwork VideoCv = new("create-your-video-cv", c =>
    {
        Disc(c, 280, 290, 250, AmberPale);
        Disc(c, 84, 150, 14, Teal);
        Disc(c, 486, 380, 10, Amber);
        c.Save();
        // Tilts everything up to the matching Restore by 4 degrees anticlockwise around 280, 280.
        // The coordinates in between are written as if the page were upright.
        c.RotateDegrees(-4, 280, 280);
        Card(c, new SKRect(130, 80, 430, 490), 32, SKColors.White);
        // The video on the CV, with its play button.
        FillRounded(c, new SKRect(160, 110, 400, 270), 20, Navy);
        using (var hills = new SKPathBuilder())
        {
            hills.MoveTo(160, 250);
            hills.LineTo(230, 200);
            hills.LineTo(280, 236);
            hills.LineTo(330, 196);
            hills.LineTo(400, 250);
            hills.LineTo(400, 270);
            hills.LineTo(160, 270);
            hills.Close();
            // A nested save, so that Restore below drops only the clip and keeps the page's tilt.
            c.Save();
            using var screen = Rounded(new SKRect(160, 110, 400, 270), 20);
            // The hills' lower corners are square at 160, 270 and 400, 270; the clip cuts them to
            // the video's rounded corners.
            c.ClipPath(screen, antialias: true);
            Fill(c, hills, NavyLight);
            c.Restore();
        }
        Disc(c, 280, 190, 36, Teal);
        using (var play = new SKPathBuilder())
        {
            // The triangle spans 270 to 298, not evenly about the disc's centre at 280, because
            // its centre of mass is then at about 279 and it looks centred.
            play.MoveTo(270, 172);
            play.LineTo(298, 190);
            play.LineTo(270, 208);
            play.Close();
            Fill(c, play, SKColors.White);
        }
        // The career details under it.
        Disc(c, 182, 316, 22, AmberPale);
        Disc(c, 182, 310, 9, Amber);
        Bar(c, 220, 306, 340, Navy);
        Bar(c, 220, 330, 300, Slate.WithAlpha(140));
        Bar(c, 160, 376, 400, Line);
        Bar(c, 160, 404, 380, Line);
        Bar(c, 160, 432, 330, Line);
        c.Restore();
        // Drawn after the tilt is undone, so the tick stands upright over the page's corner.
        Tick(c, 420, 438, 46);
    });

    public static readonly Artwork Apply = new("apply-with-confidence", c =>
    {
        Disc(c, 280, 290, 250, SlatePale);
        Disc(c, 470, 420, 12, Teal);
        Disc(c, 96, 130, 10, Amber);
        // A second job behind the one being sent.
        Card(c, new SKRect(150, 150, 450, 330), 28, OffWhite);
        // Covers the lower left of the card behind it, leaving that one visible along its top, y
        // 150 to 220, and its right side, x 410 to 450.
        Card(c, new SKRect(110, 220, 410, 440), 28, SKColors.White);
        FillRounded(c, new SKRect(140, 250, 204, 314), 16, Teal);
        using (var mark = new SKPathBuilder())
        {
            mark.MoveTo(156, 298);
            mark.LineTo(172, 266);
            mark.LineTo(188, 298);
            mark.Close();
            Fill(c, mark, SKColors.White);
        }
        Bar(c, 226, 270, 360, Navy);
        Bar(c, 226, 298, 320, Slate.WithAlpha(140));
        Bar(c, 140, 350, 380, Line);
        FillRounded(c, new SKRect(250, 384, 380, 420), 18, Teal);
        // Centred in the button: y 402 is halfway from 384 to 420, and x 280 to 350 leaves 30 at
        // each end. The height of 8 replaces the default 14.
        Bar(c, 280, 402, 350, SKColors.White, 8);
        // Sent: a paper plane on its way, with its trail.
        using (var trail = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round, Color = Amber.WithAlpha(170) })
        using (var dashes = SKPathEffect.CreateDash([2, 18], 0))
        using (var path = new SKPathBuilder())
        {
            // Round caps add half the stroke width, 3, at each end, so a dash of 2 shows as a dot
            // 8 long and the gap of 18 shrinks to 12.
            trail.PathEffect = dashes;
            path.MoveTo(330, 230);
            path.CubicTo(360, 150, 400, 150, 420, 130);
            using var line = path.Detach();
            c.DrawPath(line, trail);
        }
        using (var plane = new SKPathBuilder())
        {
            plane.MoveTo(420, 70);
            plane.LineTo(500, 60);
            plane.LineTo(452, 132);
            plane.LineTo(440, 104);
            plane.Close();
            Fill(c, plane, Amber);
        }
        using (var fold = new SKPathBuilder())
        {
            // The fold shares the points 500, 60 and 440, 104 with the plane's body. Move them in
            // both paths, or the two shapes come apart.
            fold.MoveTo(500, 60);
            fold.LineTo(440, 104);
            fold.LineTo(436, 132);
            fold.LineTo(452, 112);
            fold.Close();
            Fill(c, fold, AmberDark);
        }
        Tick(c, 396, 236, 38);
    });

    /// <summary>
    /// Has to stay below the three drawings: static fields are initialised in the order written, so
    /// higher up the list would hold nulls.
    /// </summary>
    public static readonly IReadOnlyList<Artwork> Pages = [Camera, VideoCv, Apply];

    private static SKColor Sk(Zelvora.Engine.Rendering.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// The caller owns the returned path and has to dispose it.
    /// </summary>
    private static SKPath Rounded(SKRect r, float radius)
    {
        using var path = new SKPathBuilder();
        path.AddRoundRect(r, radius, radius);
        return path.Detach();
    }

    private static void FillRounded(SKCanvas c, SKRect r, float radius, SKColor colour)
    {
        using var path = Rounded(r, radius);
        Fill(c, path, colour);
    }

    /// <summary>
    /// Detach takes the path out of the builder, so a builder is good for one fill. The overload
    /// below leaves its path with the caller.
    /// </summary>
    private static void Fill(SKCanvas c, SKPathBuilder shape, SKColor colour)
    {
        using var path = shape.Detach();
        Fill(c, path, colour);
    }

    private static void Fill(SKCanvas c, SKPath path, SKColor colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        c.DrawPath(path, paint);
    }

    private static void Disc(SKCanvas c, float x, float y, float r, SKColor colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>A surface with the cards' soft shadow under it.</summary>
    private static void Card(SKCanvas c, SKRect r, float radius, SKColor colour)
    {
        // Navy at alpha 40 of 255, about 16 percent, softened by the blur. It is drawn first so
        // that the surface covers all but the edge.
        using (var shadow = new SKPaint { IsAntialias = true, Color = Navy.WithAlpha(40) })
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10))
        {
            shadow.MaskFilter = blur;
            // SKRect is a struct, so this is a copy: moving it down by 10 leaves r in place for
            // the surface.
            var down = r;
            down.Offset(0, 10);
            c.DrawRoundRect(down, radius, radius, shadow);
        }
        using var path = Rounded(r, radius);
        Fill(c, path, colour);
    }

    /// <summary>A line of text, as a rounded bar.</summary>
    private static void Bar(SKCanvas c, float x0, float y, float x1, SKColor colour, float height = 14)
    {
        // y is the bar's middle and x0 and x1 are its ends, not a start and a width. With y 184
        // and the default height it covers 177 to 191, and the radius of 7 makes the ends half
        // circles.
        using var path = Rounded(new SKRect(x0, y - (height / 2), x1, y + (height / 2)), height / 2);
        Fill(c, path, colour);
    }

    /// <summary>Done: a white tick on a teal disc with a white ring.</summary>
    private static void Tick(SKCanvas c, float x, float y, float r)
    {
        // The ring is the 6 left showing when the teal disc is laid over this larger one. It does
        // not scale with r, as the tick's stroke and points do.
        Disc(c, x, y, r + 6, SKColors.White);
        Disc(c, x, y, r, Teal);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.2f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        using var tick = new SKPathBuilder();
        // For r = 46 the points are about 19 left and 1 down, 5 left and 16 down, and 21 right and
        // 14 up of the centre. The path is left open, since closing it would draw a triangle.
        tick.MoveTo(x - (r * 0.42f), y + (r * 0.02f));
        tick.LineTo(x - (r * 0.1f), y + (r * 0.34f));
        tick.LineTo(x + (r * 0.45f), y - (r * 0.3f));
        using var line = tick.Detach();
        c.DrawPath(line, paint);
    }
}
