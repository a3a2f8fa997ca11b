using System.Diagnostics;

namespace Zelvora.App.Tests.Library;

/// <summary>Recordings made with ffmpeg: a finished answer, and a fragmented one cut off part-way as a crash leaves it.</summary>
internal static class LibraryMedia
{
    public const double Seconds = 4;

    public static byte[] Answer() => Make("+faststart");

    /// <summary>The fragmented file the writer keeps while recording, with its last 30 % never written.</summary>
    public static byte[] CutShort()
    {
        var whole = Make("+empty_moov+default_base_moof", "-frag_duration", "1000000");
        return whole[..(whole.Length * 7 / 10)];
    }

    private static byte[] Make(string movflags, params string[] more)
    {
        var path = Path.Combine(Path.GetTempPath(), $"zelvora-answer-{Guid.NewGuid():N}.mp4");
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        string[] arguments =
        [
            "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=160x120:rate=30", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000",
            "-t", "4", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-bf", "0", "-g", "30", "-c:a", "aac", "-movflags", movflags, .. more, "-f", "mp4", path,
        ];
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make the answer: " + errors);
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }
}
