using Zelvora.Engine.Rendering;

namespace Zelvora.EndToEnd.Harness;

/// <summary>A screenshot's pixels (RGB), read back from the PNG the test keeps, with the checks the tests make on it.</summary>
public sealed class Screenshot
{
    private readonly byte[] _rgb;

    private Screenshot(string path, int width, int height, byte[] rgb)
    {
        Path = path;
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Takes a PNG of window <paramref name="windowId"/> into artifacts/screenshots/<paramref name="name"/>.png.</summary>
    public static Screenshot Take(string display, string windowId, string name)
    {
        var folder = System.IO.Path.Combine(RepoPaths.Root, "artifacts", "screenshots");
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, name + ".png");
        Tool.Run(display, "import", "-window", windowId, path);
        var size = Tool.Run(display, "identify", "-format", "%w %h", path).Split(' ');
        int w = int.Parse(size[0]), h = int.Parse(size[1]);
        var rgb = Tool.RunBinary(display, "convert", path, "-depth", "8", "rgb:-");
        if (rgb.Length != w * h * 3) throw new InvalidOperationException($"{path}: {rgb.Length} bytes for {w} × {h}.");
        return new Screenshot(path, w, h, rgb);
    }

    public Color this[int x, int y]
    {
        get
        {
            int i = ((y * Width) + x) * 3;
            return new Color(_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    /// <summary>
    /// Pixels inside <paramref name="area"/> (window pixels) that stand out from the area's own background, the most
    /// common colour in it, by more than <paramref name="contrast"/> in luminance: the strokes of glyphs.
    /// </summary>
    public int InkPixels(Rect area, int contrast = 90)
    {
        var (x0, y0, x1, y1) = Clamped(area);
        if (x1 <= x0 || y1 <= y0) return 0;
        int background = Background(x0, y0, x1, y1);
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) n += Math.Abs(Luminance(this[x, y]) - background) > contrast ? 1 : 0;
        return n;
    }

    /// <summary>
    /// The height in pixels of the ink in <paramref name="area"/> (as <see cref="InkPixels"/> tells ink): from the
    /// first row with ink to the last. For one line of text, its glyphs' height as drawn.
    /// </summary>
    public int InkHeight(Rect area, int contrast = 90)
    {
        var (x0, y0, x1, y1) = Clamped(area);
        if (x1 <= x0 || y1 <= y0) return 0;
        int background = Background(x0, y0, x1, y1);
        int first = -1, last = -1;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                if (Math.Abs(Luminance(this[x, y]) - background) <= contrast) continue;
                if (first < 0) first = y;
                last = y;
                break;
            }
        return first < 0 ? 0 : last - first + 1;
    }

    private (int X0, int Y0, int X1, int Y1) Clamped(Rect area)
        => (Math.Max(0, (int)area.X), Math.Max(0, (int)area.Y), Math.Min(Width, (int)area.Right), Math.Min(Height, (int)area.Bottom));

    // The most common luminance: the area's own background.
    private int Background(int x0, int y0, int x1, int y1)
    {
        var counts = new Dictionary<int, int>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int l = Luminance(this[x, y]);
                counts[l] = counts.GetValueOrDefault(l) + 1;
            }
        return counts.MaxBy(c => c.Value).Key;
    }

    /// <summary>How many pixels of <paramref name="area"/> are exactly <paramref name="color"/>.</summary>
    public int Count(Rect area, Color color)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)area.Y); y < Math.Min(Height, (int)area.Bottom); y++)
            for (int x = Math.Max(0, (int)area.X); x < Math.Min(Width, (int)area.Right); x++)
            {
                var c = this[x, y];
                if (c.R == color.R && c.G == color.G && c.B == color.B) n++;
            }
        return n;
    }

    private static int Luminance(Color c) => ((299 * c.R) + (587 * c.G) + (114 * c.B)) / 1000;
}
