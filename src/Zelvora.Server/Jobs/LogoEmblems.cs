/*
 * Draws one of ten white emblems onto a logo's canvas. LogoPainter turns a company's name into an
 * index below Count and calls Draw, which picks a drawing method from a fixed table and hands it
 * the canvas, the box and the brand colour; only Diamond and Leaf use the colour. Sizes are
 * fractions of the box, so an emblem scales with it; LogoPainter passes a box of 100 by 100, in
 * which the fractions read as pixels. Each drawing method disposes the paints and paths it makes.
 */
using SkiaSharp;

namespace Zelvora.Server.Jobs;

/// <summary>
/// The geometric emblems a logo can carry, in white on the brand colour, each drawn into a square box: rings,
/// peaks, a faceted diamond, a sun, a leaf, an orbit, rising bars, waves, a quartered tile and a hexagon.
/// </summary>
internal static class LogoEmblems
{
    /// <summary>
    /// A position here is an emblem's number, so moving, adding or removing an entry can change the
    /// logos that companies already have.
    /// </summary>
    private static readonly Action<SKCanvas, SKRect, SKColor>[] All =
    [
        Rings, Peaks, Diamond, Sun, Leaf, Orbit, Bars, Waves, Quarters, Hexagon,
    ];

    public static int Count => All.Length;

    /// <param name="brand">The tile's colour, for cut-outs that let it show through the emblem.</param>
    public static void Draw(SKCanvas canvas, int emblem, SKRect box, SKColor brand) => All[emblem % All.Length](canvas, box, brand);

    private static SKPaint Solid(SKColor colour) => new() { IsAntialias = true, Color = colour };

    private static SKPaint Stroke(float width) => new()
    {
        IsAntialias = true,
        Color = SKColors.White,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Detach hands the finished path over, so it outlives the builder; the caller disposes it.
    /// </summary>
    private static SKPath Polygon(params SKPoint[] points)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(points, close: true);
        return b.Detach();
    }

    /// <summary>
    /// In a box 100 wide the radius is 27 and the centres lie 16.74 either side of the middle, so
    /// the rings overlap and, stroke included, end just inside the box.
    /// </summary>
    private static void Rings(SKCanvas c, SKRect r, SKColor brand)
    {
        using var ring = Stroke(r.Width * 0.11f);
        float radius = r.Width * 0.27f;
        c.DrawCircle(r.MidX - (radius * 0.62f), r.MidY, radius, ring);
        c.DrawCircle(r.MidX + (radius * 0.62f), r.MidY, radius, ring);
    }

    private static void Peaks(SKCanvas c, SKRect r, SKColor brand)
    {
        using var white = Solid(SKColors.White);
        using var faded = Solid(SKColors.White.WithAlpha(150));
        using var back = Polygon(new(r.MidX, r.Top + (r.Height * 0.18f)), new(r.Right, r.Bottom - (r.Height * 0.1f)), new(r.Left + (r.Width * 0.3f), r.Bottom - (r.Height * 0.1f)));
        using var front = Polygon(new(r.Left + (r.Width * 0.32f), r.Top + (r.Height * 0.38f)), new(r.Left + (r.Width * 0.66f), r.Bottom - (r.Height * 0.1f)), new(r.Left, r.Bottom - (r.Height * 0.1f)));
        // The back peak comes first, so the opaque front one covers it where they overlap.
        c.DrawPath(back, faded);
        c.DrawPath(front, white);
    }

    private static void Diamond(SKCanvas c, SKRect r, SKColor brand)
    {
        using var white = Solid(SKColors.White);
        using var cut = Solid(brand);
        float h = r.Width * 0.46f;
        using var outer = Polygon(new(r.MidX, r.MidY - h), new(r.MidX + h, r.MidY), new(r.MidX, r.MidY + h), new(r.MidX - h, r.MidY));
        using var facet = Polygon(new(r.MidX, r.MidY - (h * 0.45f)), new(r.MidX + (h * 0.45f), r.MidY), new(r.MidX, r.MidY + (h * 0.45f)), new(r.MidX - (h * 0.45f), r.MidY));
        c.DrawPath(outer, white);
        // Painted over the white diamond in the brand colour, which looks like a hole; drawn
        // first, it would be covered.
        c.DrawPath(facet, cut);
    }

    private static void Sun(SKCanvas c, SKRect r, SKColor brand)
    {
        using var white = Solid(SKColors.White);
        using var ray = Stroke(r.Width * 0.08f);
        c.DrawCircle(r.MidX, r.MidY, r.Width * 0.2f, white);
        // Eight rays, 45 degrees apart, run from 32 to 46 in a box 100 wide; the round caps add 4
        // at each end, leaving a gap of 8 to the disc.
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            float cos = (float)Math.Cos(a), sin = (float)Math.Sin(a);
            c.DrawLine(r.MidX + (cos * r.Width * 0.32f), r.MidY + (sin * r.Width * 0.32f), r.MidX + (cos * r.Width * 0.46f), r.MidY + (sin * r.Width * 0.46f), ray);
        }
    }

    private static void Leaf(SKCanvas c, SKRect r, SKColor brand)
    {
        using var white = Solid(SKColors.White);
        using var vein = Stroke(r.Width * 0.06f);
        // Stroke gives white, which would not show on the white leaf.
        vein.Color = brand;
        using var b = new SKPathBuilder();
        var (tip, stem) = (new SKPoint(r.Right - (r.Width * 0.08f), r.Top + (r.Height * 0.08f)), new SKPoint(r.Left + (r.Width * 0.08f), r.Bottom - (r.Height * 0.08f)));
        b.MoveTo(stem);
        b.CubicTo(r.Left, r.Top + (r.Height * 0.2f), r.Left + (r.Width * 0.5f), r.Top, tip.X, tip.Y);
        b.CubicTo(r.Right, r.Top + (r.Height * 0.5f), r.Left + (r.Width * 0.8f), r.Bottom, stem.X, stem.Y);
        b.Close();
        using var leaf = b.Detach();
        c.DrawPath(leaf, white);
        c.DrawLine(stem.X + (r.Width * 0.12f), stem.Y - (r.Height * 0.12f), tip.X - (r.Width * 0.2f), tip.Y + (r.Height * 0.2f), vein);
    }

    private static void Orbit(SKCanvas c, SKRect r, SKColor brand)
    {
        using var white = Solid(SKColors.White);
        using var path = Stroke(r.Width * 0.07f);
        c.DrawCircle(r.MidX, r.MidY, r.Width * 0.2f, white);
        // The turn is undone by Restore, so neither the small circle nor what LogoPainter draws
        // afterwards is tilted.
        c.Save();
        c.RotateDegrees(-25, r.MidX, r.MidY);
        c.DrawOval(new SKRect(r.Left, r.MidY - (r.Height * 0.2f), r.Right, r.MidY + (r.Height * 0.2f)), path);
        c.Restore();
        c.DrawCircle(r.Right - (r.Width * 0.12f), r.Top + (r.Height * 0.3f), r.Width * 0.07f, white);
    }

    private static void Bars(SKCanvas c, SKRect r, SKColor brand)
    {
        using var white = Solid(SKColors.White);
        float w = r.Width * 0.22f, gap = r.Width * 0.11f;
        for (int i = 0; i < 3; i++)
        {
            // In a box of 100 the bars start at 0, 33 and 66 and are 40, 68 and 96 high; the last
            // ends at 88.
            float x = r.Left + (i * (w + gap)), top = r.Bottom - (r.Height * (0.4f + (i * 0.28f)));
            c.DrawRoundRect(new SKRect(x, top, x + w, r.Bottom), w / 3, w / 3, white);
        }
    }

    private static void Waves(SKCanvas c, SKRect r, SKColor brand)
    {
        using var line = Stroke(r.Width * 0.09f);
        for (int i = 0; i < 3; i++)
        {
            float y = r.Top + (r.Height * (0.25f + (i * 0.25f)));
            float amp = r.Height * 0.09f;
            using var b = new SKPathBuilder();
            // The control points lie 18 percent of the height off the line, but the curve swings
            // only about 5; both halves have the same slope at the middle, so they join without a
            // kink.
            b.MoveTo(r.Left + (r.Width * 0.05f), y);
            b.CubicTo(r.Left + (r.Width * 0.25f), y - amp * 2, r.Left + (r.Width * 0.3f), y + amp * 2, r.MidX, y);
            b.CubicTo(r.Left + (r.Width * 0.7f), y - amp * 2, r.Left + (r.Width * 0.75f), y + amp * 2, r.Right - (r.Width * 0.05f), y);
            using var wave = b.Detach();
            c.DrawPath(wave, line);
        }
    }

    private static void Quarters(SKCanvas c, SKRect r, SKColor brand)
    {
        using var white = Solid(SKColors.White);
        float half = r.Width * 0.44f, gap = r.Width * 0.06f;
        // Each entry is a tile's corner nearest the centre and the angle where its arc starts, in
        // degrees clockwise from the right: 180 is top left, 270 top right, 0 bottom right, 90
        // bottom left.
        var corners = new[] { (r.MidX - gap / 2, r.MidY - gap / 2, 180f), (r.MidX + gap / 2, r.MidY - gap / 2, 270f), (r.MidX + gap / 2, r.MidY + gap / 2, 0f), (r.MidX - gap / 2, r.MidY + gap / 2, 90f) };
        foreach (var (i, (x, y, start)) in corners.Index())
        {
            // Two quarters round, two square: a tile laid by hand.
            using var b = new SKPathBuilder();
            if (i % 2 == 0)
            {
                b.MoveTo(x, y);
                b.ArcTo(new SKRect(x - half, y - half, x + half, y + half), start, 90, false);
                b.Close();
            }
            else
            {
                // Only the starts 270 and 90 get here: right and up for the first, left and down
                // for the second. Min and Max then put the rectangle's edges in order.
                float dx = start == 270 ? half : -half, dy = start == 270 ? -half : half;
                b.AddRect(new SKRect(Math.Min(x, x + dx), Math.Min(y, y + dy), Math.Max(x, x + dx), Math.Max(y, y + dy)));
            }
            using var piece = b.Detach();
            c.DrawPath(piece, white);
        }
    }

    private static void Hexagon(SKCanvas c, SKRect r, SKColor brand)
    {
        using var line = Stroke(r.Width * 0.1f);
        using var white = Solid(SKColors.White);
        // Taking off a quarter turn puts the first corner at the top: for i = 0 in a box of 100 it
        // is (50, 8).
        var points = Enumerable.Range(0, 6).Select(i => new SKPoint(r.MidX + (float)(Math.Cos((i * Math.PI / 3) - (Math.PI / 2)) * r.Width * 0.42f),
            r.MidY + (float)(Math.Sin((i * Math.PI / 3) - (Math.PI / 2)) * r.Width * 0.42f))).ToArray();
        using var hex = Polygon(points);
        c.DrawPath(hex, line);
        c.DrawCircle(r.MidX, r.MidY, r.Width * 0.13f, white);
    }
}
