using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// A picture on a 24 × 24 design grid made of strokes and fills, drawn as a distance field: every pixel's coverage
/// comes from its distance to the nearest edge at the size it is drawn, so an icon is as sharp at 24 window pixels
/// as at 240 and needs no picture files.
/// </summary>
public sealed class IconShape
{
    public const float Grid = 24;

    private readonly List<Part> _parts = new();

    public IconShape(string name) => Name = name;

    public string Name { get; }

    /// <summary>A stroke through the points, with round caps and joins.</summary>
    public IconShape Line(float width, params float[] xy) => Add(new Polyline(Points(xy), false, width / 2));

    /// <summary>A closed stroke through the points.</summary>
    public IconShape Loop(float width, params float[] xy) => Add(new Polyline(Points(xy), true, width / 2));

    /// <summary>A filled polygon (even-odd); give it a <see cref="Loop"/> of the same points to round its corners.</summary>
    public IconShape Polygon(params float[] xy) => Add(new FilledPolygon(Points(xy)));

    public IconShape Disc(float cx, float cy, float r) => Add(new Circle(new Vector2(cx, cy), r, -1));

    public IconShape Ring(float cx, float cy, float r, float width) => Add(new Circle(new Vector2(cx, cy), r, width / 2));

    /// <summary>A stroked arc; angles in degrees clockwise from 12 o'clock.</summary>
    public IconShape Arc(float cx, float cy, float r, float width, float from, float to)
        => Add(new ArcStroke(new Vector2(cx, cy), r, width / 2, from, to));

    public IconShape Box(float x, float y, float w, float h, float radius) => Add(new RoundBox(new Vector2(x + (w / 2), y + (h / 2)), new Vector2(w / 2, h / 2), radius, -1));

    public IconShape Frame(float x, float y, float w, float h, float radius, float width)
        => Add(new RoundBox(new Vector2(x + (w / 2), y + (h / 2)), new Vector2(w / 2, h / 2), radius, width / 2));

    /// <summary>A stroked quadratic curve from (x0, y0) bending towards (cx, cy) to (x1, y1).</summary>
    public IconShape Curve(float width, float x0, float y0, float cx, float cy, float x1, float y1)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f, u = 1 - t;
            pts.Add(new Vector2((u * u * x0) + (2 * u * t * cx) + (t * t * x1), (u * u * y0) + (2 * u * t * cy) + (t * t * y1)));
        }
        return Add(new Polyline(pts.ToArray(), false, width / 2));
    }

    /// <summary>Clears what the last part covers, grown by <paramref name="gap"/> units, from everything drawn before it.</summary>
    public IconShape Cut(float gap)
    {
        var last = _parts[^1];
        _parts[^1] = last with { Cut = true, Gap = gap };
        return this;
    }

    /// <summary>
    /// The coverage (0 to 255) of each pixel of a <paramref name="width"/> × <paramref name="height"/> picture of the
    /// icon, fitted into it whole and centred.
    /// </summary>
    public byte[] Coverage(int width, int height)
    {
        var result = new byte[width * height];
        float scale = Math.Min(width, height) / Grid;
        float ox = (width - (Grid * scale)) / 2, oy = (height - (Grid * scale)) / 2;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f - ox) / scale, (y + 0.5f - oy) / scale);
                float d = Distance(p) * scale;
                float c = Math.Clamp(0.5f - d, 0, 1);
                result[(y * width) + x] = (byte)MathF.Round(c * 255);
            }
        }
        return result;
    }

    /// <summary>The signed distance in grid units from <paramref name="p"/> to the icon's edge; negative inside.</summary>
    public float Distance(Vector2 p)
    {
        float d = float.MaxValue;
        foreach (var part in _parts)
        {
            float di = part.Distance(p);
            d = part.Cut ? Math.Max(d, -(di - part.Gap)) : Math.Min(d, di);
        }
        return d;
    }

    /// <summary>The grid area the icon's parts cover (strokes with their width).</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in _parts.Where(p => !p.Cut))
        {
            var (a, b) = part.Bounds();
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        return (min, max);
    }

    private IconShape Add(Part part)
    {
        _parts.Add(part);
        return this;
    }

    private static Vector2[] Points(float[] xy)
    {
        if (xy.Length < 2 || xy.Length % 2 != 0) throw new ArgumentException("Points come in x, y pairs.", nameof(xy));
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[(2 * i) + 1]);
        return pts;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return Vector2.Distance(p, a + (ab * t));
    }

    private abstract record Part
    {
        public bool Cut { get; init; }
        public float Gap { get; init; }

        public abstract float Distance(Vector2 p);

        public abstract (Vector2 Min, Vector2 Max) Bounds();
    }

    private sealed record Polyline(Vector2[] Pts, bool Closed, float Half) : Part
    {
        public override float Distance(Vector2 p)
        {
            float d = Pts.Length == 1 ? Vector2.Distance(p, Pts[0]) : float.MaxValue;
            for (int i = 0; i + 1 < Pts.Length; i++) d = Math.Min(d, SegmentDistance(p, Pts[i], Pts[i + 1]));
            if (Closed && Pts.Length > 2) d = Math.Min(d, SegmentDistance(p, Pts[^1], Pts[0]));
            return d - Half;
        }

        public override (Vector2 Min, Vector2 Max) Bounds()
            => (Pts.Aggregate(Vector2.Min) - new Vector2(Half), Pts.Aggregate(Vector2.Max) + new Vector2(Half));
    }

    private sealed record FilledPolygon(Vector2[] Pts) : Part
    {
        public override float Distance(Vector2 p)
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = Pts.Length - 1; i < Pts.Length; j = i++)
            {
                var a = Pts[i];
                var b = Pts[j];
                d = Math.Min(d, SegmentDistance(p, a, b));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X) inside = !inside;
            }
            return inside ? -d : d;
        }

        public override (Vector2 Min, Vector2 Max) Bounds() => (Pts.Aggregate(Vector2.Min), Pts.Aggregate(Vector2.Max));
    }

    private sealed record Circle(Vector2 C, float R, float Half) : Part
    {
        public override float Distance(Vector2 p)
        {
            float d = Vector2.Distance(p, C) - R;
            return Half < 0 ? d : Math.Abs(d) - Half;
        }

        public override (Vector2 Min, Vector2 Max) Bounds()
        {
            float e = R + Math.Max(0, Half);
            return (C - new Vector2(e), C + new Vector2(e));
        }
    }

    private sealed record ArcStroke(Vector2 C, float R, float Half, float From, float To) : Part
    {
        public override float Distance(Vector2 p)
        {
            var v = p - C;
            // Degrees clockwise from 12 o'clock, with y down.
            float angle = (MathF.Atan2(v.X, -v.Y) * 180 / MathF.PI + 360) % 360;
            float span = ((To - From) % 360 + 360) % 360;
            float along = ((angle - From) % 360 + 360) % 360;
            if (along <= span) return Math.Abs(v.Length() - R) - Half;
            return Math.Min(Vector2.Distance(p, End(From)), Vector2.Distance(p, End(To))) - Half;
        }

        public Vector2 End(float degrees)
        {
            float a = degrees * MathF.PI / 180;
            return C + new Vector2(MathF.Sin(a) * R, -MathF.Cos(a) * R);
        }

        public override (Vector2 Min, Vector2 Max) Bounds()
        {
            float span = ((To - From) % 360 + 360) % 360;
            var pts = Enumerable.Range(0, 73).Select(i => End(From + (span * i / 72f))).ToArray();
            return (pts.Aggregate(Vector2.Min) - new Vector2(Half), pts.Aggregate(Vector2.Max) + new Vector2(Half));
        }
    }

    private sealed record RoundBox(Vector2 C, Vector2 HalfSize, float Radius, float Half) : Part
    {
        public override float Distance(Vector2 p)
        {
            var q = Vector2.Abs(p - C) - HalfSize + new Vector2(Radius);
            float d = Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - Radius;
            return Half < 0 ? d : Math.Abs(d) - Half;
        }

        public override (Vector2 Min, Vector2 Max) Bounds()
        {
            var e = HalfSize + new Vector2(Math.Max(0, Half));
            return (C - e, C + e);
        }
    }
}
