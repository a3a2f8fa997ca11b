namespace Zelvora.Platform.Video;

/// <summary>What a media file holds, as far as playing it needs: picture size and rate, sound, duration.</summary>
public sealed record VideoInfo(bool HasVideo, int Width, int Height, string FrameRate, bool HasAudio, double DurationSeconds)
{
    /// <summary>Frames a second, from the rational rate FFmpeg reports ("30000/1001").</summary>
    public double FramesPerSecond
    {
        get
        {
            var parts = FrameRate.Split('/');
            double n = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            double d = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            return d > 0 ? n / d : 0;
        }
    }
}
