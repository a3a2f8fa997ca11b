/*
 * Runs ffprobe on a media file and turns its text output into streams, format data and key frame
 * times the tests can compare. TopLevelBoxes does not use ffprobe: it walks the MP4 box headers
 * itself, because the order of the boxes is what the tests need.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Zelvora.Platform.Tests.Recording;

/// <summary>What ffprobe says about a file: its streams, its video key frames and its top-level boxes.</summary>
internal sealed record MediaProbe(JsonElement Format, IReadOnlyList<JsonElement> Streams, IReadOnlyList<double> KeyFrameTimes)
{
    /// <summary>
    /// Returns the first stream of the given type, or null if there is none, which lets a test
    /// assert that a track is absent.
    /// </summary>
    public JsonElement? Stream(string type)
    {
        foreach (var s in Streams)
            if (s.GetProperty("codec_type").GetString() == type) return s;
        return null;
    }

    public double Duration => double.Parse(Format.GetProperty("duration").GetString()!, CultureInfo.InvariantCulture);

    public static MediaProbe Of(string path)
    {
        using var info = JsonDocument.Parse(Run("-v", "error", "-show_format", "-show_streams", "-of", "json", path));
        // The clone outlives the JsonDocument, which is disposed on return while the record still
        // holds elements of it.
        var root = info.RootElement.Clone();
        // Skipping non-key frames in the decoder leaves one time per line for the key frames; a
        // trailing comma is trimmed before parsing.
        var keys = Run("-v", "error", "-select_streams", "v:0", "-skip_frame", "nokey", "-show_entries", "frame=pts_time", "-of", "csv=p=0", path)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(t => double.Parse(t.TrimEnd(','), CultureInfo.InvariantCulture)).ToList();
        var streams = root.GetProperty("streams").EnumerateArray().ToList();
        return new MediaProbe(root.GetProperty("format"), streams, keys);
    }

    /// <summary>The file's top-level box types in order ("ftyp", "moov", "mdat", …).</summary>
    public static IReadOnlyList<string> TopLevelBoxes(string path)
    {
        var boxes = new List<string>();
        using var f = File.OpenRead(path);
        var header = new byte[16];
        long at = 0;
        while (at + 8 <= f.Length)
        {
            f.Position = at;
            f.ReadExactly(header, 0, 8);
            // The cast to uint keeps a size of 2 GB or more from turning negative through the sign
            // bit.
            long size = (uint)(header[0] << 24 | header[1] << 16 | header[2] << 8 | header[3]);
            boxes.Add(System.Text.Encoding.ASCII.GetString(header, 4, 4));
            // A size of 1 means the real size follows the type as a 64-bit number, so bytes 8 to
            // 15 are read from where the stream stands.
            if (size == 1)
            {
                f.ReadExactly(header, 8, 8);
                size = (long)System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(header.AsSpan(8));
            }
            // A size of 0 means the box reaches the end of the file. It is already listed, and
            // going on would read the same header forever.
            if (size < 8) break;
            at += size;
        }
        return boxes;
    }

    private static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Errors are drained in the background while output is read; reading one pipe after the
        // other could deadlock once the second fills.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffprobe failed: {err.Result}");
        return output;
    }
}
