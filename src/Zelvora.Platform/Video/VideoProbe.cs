/*
 * Runs ffprobe on a local media file and turns its JSON report into a VideoInfo. Probe checks that
 * the file exists, starts the process through the caller's starter or directly, and hands the
 * output to Parse only after a zero exit code. Parse keeps the first video stream, notes whether
 * there is sound, and leaves the frame rate and the turn of the picture to Rate and Rotation.
 * VideoPlayback passes its own starter, so disposing the playback also ends a probe still running.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zelvora.Platform.Video;

/// <summary>Reads a media file's streams with ffprobe.</summary>
public static partial class VideoProbe
{
    /// <summary>
    /// Stays in "n/d" form because VideoInfo.FramesPerSecond splits it at the slash and
    /// VideoPlayback hands it to ffmpeg as it is.
    /// </summary>
    private const string DefaultRate = "30/1";

    /// <exception cref="IOException">The file is missing or is not media FFmpeg can read.</exception>
    public static VideoInfo Probe(string pathOrAddress) => Probe(pathOrAddress, null);

    /// <param name="start">Starts the ffprobe process; a caller that may be stopped meanwhile passes one that keeps it, to end it then.</param>
    internal static VideoInfo Probe(string pathOrAddress, Func<string, string[], FfmpegProcess>? start)
    {
        var local = MediaPath.ToLocal(pathOrAddress);
        if (!File.Exists(local)) throw new FileNotFoundException($"No file at {local}.", local);
        using var probe = (start ?? ((program, arguments) => FfmpegProcess.Start(program, arguments)))("ffprobe",
        [
            "-v", "error", "-of", "json",
            "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate:stream_side_data=rotation:format=duration",
            MediaPath.ForFfmpeg(local),
        ]);
        using var reader = new StreamReader(probe.Output);
        // Read to the end before waiting for the exit: a process blocked on a full output pipe
        // would never finish.
        var json = reader.ReadToEnd();
        if (probe.WaitForExit() != 0) throw new IOException($"Cannot read {local}: {probe.Errors}");
        return Parse(json);
    }

    internal static VideoInfo Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        JsonElement? video = null;
        bool hasAudio = false;
        if (root.TryGetProperty("streams", out var streams))
        {
            foreach (var s in streams.EnumerateArray())
            {
                var type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                // The first video stream wins, matching the "0:v:0" that VideoPlayback maps when
                // decoding.
                if (type == "video" && video == null) video = s;
                if (type == "audio") hasAudio = true;
            }
        }
        // Stays 0 when the duration is missing or does not parse, which VideoPlayer.Duration
        // passes on as unknown.
        double duration = 0;
        if (root.TryGetProperty("format", out var format) && format.TryGetProperty("duration", out var d))
            double.TryParse(d.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out duration);
        if (video is not { } v) return new VideoInfo(false, 0, 0, DefaultRate, hasAudio, duration);
        // A video stream without a size throws KeyNotFoundException, which VideoPlayer.Prepare
        // reports as a failed opening. VideoPlayback sizes its frame buffer from these numbers, so
        // they must match what ffmpeg puts out.
        int width = v.GetProperty("width").GetInt32();
        int height = v.GetProperty("height").GetInt32();
        // FFmpeg turns the picture upright when decoding, so a quarter turn swaps the sides.
        if (Math.Abs(Rotation(v)) % 180 == 90) (width, height) = (height, width);
        return new VideoInfo(true, width, height, Rate(v), hasAudio, duration);
    }

    private static string Rate(JsonElement stream)
    {
        foreach (var key in new[] { "avg_frame_rate", "r_frame_rate" })
        {
            // "30000/1001" passes; "0/0" does not, and the next key is tried.
            if (stream.TryGetProperty(key, out var r) && r.GetString() is { } rate && RationalRate().IsMatch(rate) && !rate.StartsWith("0/", StringComparison.Ordinal) && !rate.EndsWith("/0", StringComparison.Ordinal))
                return rate;
        }
        return DefaultRate;
    }

    /// <summary>
    /// Degrees from the first side data entry that has a numeric rotation, else 0. The sign does
    /// not matter to Parse: -90 on a 1920x1080 stream gives 1080x1920, while 180 leaves the sides
    /// alone.
    /// </summary>
    private static int Rotation(JsonElement stream)
    {
        if (!stream.TryGetProperty("side_data_list", out var list)) return 0;
        foreach (var side in list.EnumerateArray())
        {
            if (side.TryGetProperty("rotation", out var r) && r.ValueKind == JsonValueKind.Number) return r.GetInt32();
        }
        return 0;
    }

    [GeneratedRegex("^[0-9]{1,9}/[0-9]{1,9}$")]
    private static partial Regex RationalRate();
}
