using System.Globalization;
using Zelvora.Platform.Recording;

namespace Zelvora.Platform.Camera;

/// <summary>
/// The synthetic camera's picture at a moment: colour bands drifting diagonally, a square crossing the frame, the
/// running clock and the frame number; the whole frame white during a <see cref="SyncMarks"/> flash.
/// </summary>
public static class SyntheticPattern
{
    public static void Render(Span<byte> rgba, int width, int height, double time, long frame)
    {
        if (SyncMarks.IsOn(time))
        {
            rgba[..(width * height * 4)].Fill(255);
            return;
        }
        int shift = (int)(time * 120);
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            for (int x = 0; x < width; x++)
            {
                int band = (x + y + shift) & 255;
                int i = x * 4;
                row[i] = (byte)(40 + band / 2);
                row[i + 1] = (byte)(60 + (255 - band) / 3);
                row[i + 2] = (byte)(110 + band / 4);
                row[i + 3] = 255;
            }
        }
        int side = Math.Max(8, Math.Min(width, height) / 6);
        double phase = time / 4 % 1;
        int sx = (int)((width - side) * (phase < 0.5 ? phase * 2 : 2 - phase * 2));
        int sy = (height - side) / 2;
        for (int y = sy; y < sy + side; y++) rgba.Slice((y * width + sx) * 4, side * 4).Fill(230);

        int scale = Math.Max(2, width / 60);
        var clock = TimeSpan.FromSeconds(time).ToString(@"mm\:ss\.ff", CultureInfo.InvariantCulture);
        DigitFont.Draw(rgba, width, height, clock, scale * 2, scale * 2, scale, 250);
        DigitFont.Draw(rgba, width, height, "#" + frame.ToString(CultureInfo.InvariantCulture), scale * 2, scale * 9, scale, 250);
    }
}
