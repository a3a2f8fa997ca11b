using System.Globalization;

namespace Zelvora.Platform.Recording;

/// <summary>The ffmpeg command lines of a recording: the live encode into a fragmented file and the final remux.</summary>
internal static class EncoderArguments
{
    private static string N(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// RGBA frames on stdin and float samples on the inherited descriptor <paramref name="audioFd"/>, encoded into a
    /// fragmented MP4: an empty index up front and a fragment every <see cref="Mp4WriterSettings.FragmentSeconds"/>,
    /// so everything up to the last flushed fragment survives a kill.
    /// </summary>
    public static IReadOnlyList<string> Encode(Mp4WriterSettings s, int? audioFd, string output)
    {
        int gop = s.FrameRate * s.KeyFrameIntervalSeconds;
        var a = new List<string> { "-hide_banner", "-nostats", "-loglevel", "error", "-y" };
        // ffmpeg opens its inputs one after the other and reads from each before opening the next. Sound goes
        // first: its first chunks are small, while a queue of frames waiting on the other pipe would hold
        // megabytes, so a producer that waits for the encoder never deadlocks on the opening.
        var probe = new[] { "-probesize", "32", "-analyzeduration", "0" };
        if (audioFd is int fd)
        {
            a.AddRange(probe);
            a.AddRange(["-f", "f32le", "-ar", N(s.SampleRate), "-ac", N(s.Channels), "-i", $"pipe:{fd}"]);
        }
        a.AddRange(probe);
        a.AddRange(["-f", "rawvideo", "-pix_fmt", "rgba", "-video_size", $"{s.Width}x{s.Height}", "-framerate", N(s.FrameRate), "-i", "pipe:0"]);
        int videoInput = audioFd == null ? 0 : 1;
        a.AddRange(["-map", $"{videoInput}:v:0"]);
        if (audioFd != null) a.AddRange(["-map", "0:a:0"]);
        a.AddRange([
            // No B-frames: a fragmented file has no edit list to hide their reordering delay, which would
            // otherwise start the picture two frames late.
            "-c:v", "libx264", "-preset", s.Preset, "-pix_fmt", "yuv420p", "-bf", "0",
            // The frames already sit on the rate's grid; ffmpeg must neither add nor drop any.
            "-fps_mode", "passthrough",
            // x264 starts a thread and its frame buffers per core and a half by default; six keep several times
            // the real-time rate at 720 × 1280 and halve the encoder's memory.
            "-threads", "6",
            "-b:v", N(s.BitRate), "-maxrate", N(s.BitRate * 1.5), "-bufsize", N(s.BitRate * 2.0),
            // A key frame exactly every interval: scene cuts must not add any or move the next one.
            "-g", N(gop), "-keyint_min", N(gop), "-sc_threshold", "0",
        ]);
        if (audioFd != null) a.AddRange(["-c:a", "aac", "-b:a", "128k"]);
        a.AddRange([
            // Negative offsets let the sound's priming start before zero instead of pushing the picture late.
            "-movflags", "+empty_moov+default_base_moof+negative_cts_offsets", "-frag_duration", N(Math.Round(s.FragmentSeconds * 1_000_000)),
            // Each finished fragment goes to disk at once rather than waiting in ffmpeg's write buffer.
            "-flush_packets", "1",
            "-f", "mp4", output,
        ]);
        return a;
    }

    /// <summary>Rewrites the fragmented file as a plain MP4 with its index before the media, without re-encoding.</summary>
    public static IReadOnlyList<string> Faststart(string input, string output) =>
        ["-hide_banner", "-nostats", "-loglevel", "error", "-y", "-i", input, "-map", "0", "-c", "copy", "-movflags", "+faststart", "-f", "mp4", output];
}
