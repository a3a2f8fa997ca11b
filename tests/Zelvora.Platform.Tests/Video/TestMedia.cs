using System.Diagnostics;

namespace Zelvora.Platform.Tests.Video;

/// <summary>Small media files made with ffmpeg for the player tests, in a folder removed afterwards.</summary>
public sealed class TestMedia : IDisposable
{
    public TestMedia()
    {
        Folder = Directory.CreateTempSubdirectory("zelvora-media-").FullName;
        // 1.5 s of the test pattern with a 440 Hz tone, the size and rate of a small phone clip.
        WithSound = Make("pattern and tone.mp4",
            "-f", "lavfi", "-i", "testsrc=size=160x120:rate=30",
            "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100",
            "-t", "1.5", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest");
        Silent = Make("pattern only.mp4",
            "-f", "lavfi", "-i", "testsrc=size=96x64:rate=25", "-t", "1", "-c:v", "libx264", "-pix_fmt", "yuv420p");
        // Black with a white flash from 1.0 s to 1.2 s, silent with a 1 kHz beep over the same span.
        FlashAndBeep = Make("flash and beep.mp4",
            "-f", "lavfi", "-i", "color=c=black:s=64x64:r=30:d=2",
            "-f", "lavfi", "-i", "sine=frequency=1000:sample_rate=48000:duration=2",
            "-vf", "drawbox=c=white:t=fill:enable='between(t,1,1.2)'",
            "-af", "volume=volume=0:enable='not(between(t,1,1.2))'",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac");
    }

    public string Folder { get; }
    public string FlashAndBeep { get; }
    public string WithSound { get; }
    public string Silent { get; }

    private string Make(string name, params string[] arguments)
    {
        var path = Path.Combine(Folder, name);
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-y" }.Concat(arguments).Append(path)) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make {name}: {errors}");
        return path;
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
