namespace Zelvora.Platform.Camera;

/// <summary>A 3 × 5 pixel font for the synthetic camera's clock and counter: digits, ':' and '.'.</summary>
internal static class DigitFont
{
    // Each glyph is five rows of three bits, top row first.
    private static readonly Dictionary<char, int[]> Glyphs = new()
    {
        ['0'] = [7, 5, 5, 5, 7],
        ['1'] = [2, 6, 2, 2, 7],
        ['2'] = [7, 1, 7, 4, 7],
        ['3'] = [7, 1, 7, 1, 7],
        ['4'] = [5, 5, 7, 1, 1],
        ['5'] = [7, 4, 7, 1, 7],
        ['6'] = [7, 4, 7, 5, 7],
        ['7'] = [7, 1, 1, 1, 1],
        ['8'] = [7, 5, 7, 5, 7],
        ['9'] = [7, 5, 7, 1, 7],
        [':'] = [0, 2, 0, 2, 0],
        ['.'] = [0, 0, 0, 0, 2],
        [' '] = [0, 0, 0, 0, 0],
        ['#'] = [5, 7, 5, 7, 5],
    };

    /// <summary>Draws <paramref name="text"/> with its top left at (x, y), each font pixel a <paramref name="scale"/>-sided square.</summary>
    public static void Draw(Span<byte> rgba, int width, int height, string text, int x, int y, int scale, byte level)
    {
        foreach (char ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var rows))
            {
                for (int r = 0; r < 5; r++)
                    for (int c = 0; c < 3; c++)
                        if ((rows[r] >> (2 - c) & 1) != 0) Fill(rgba, width, height, x + c * scale, y + r * scale, scale, level);
            }
            x += 4 * scale;
        }
    }

    private static void Fill(Span<byte> rgba, int width, int height, int x0, int y0, int size, byte level)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(height, y0 + size); y++)
        {
            var row = rgba.Slice((y * width + Math.Max(0, x0)) * 4, Math.Max(0, Math.Min(width, x0 + size) - Math.Max(0, x0)) * 4);
            for (int i = 0; i < row.Length; i += 4)
            {
                row[i] = level;
                row[i + 1] = level;
                row[i + 2] = level;
                row[i + 3] = 255;
            }
        }
    }
}
