/*
 * Runs ffmpeg to synthesise a test pattern with a 440 Hz tone as an MP4 in the temp folder, then
 * returns its bytes and deletes the file.
 */
using System.Diagnostics;

namespace Zelvora.Server.Tests.Fixtures;

/// <summary>A short H.264 MP4 made by ffmpeg, like the app's recordings, for checks that need a playable video.</summary>
public static class SampleVideo
{
    public static async Task<byte[]> MakeAsync(double seconds = 2)
    {
        if (!File.Exists("/usr/bin/ffmpeg"))
        {
            // On CI a missing ffmpeg fails the test, so the check cannot drop out unnoticed;
            // elsewhere the SkipException marks it as skipped.
            if (Environment.GetEnvironmentVariable("CI") == "true")
            {
                throw new InvalidOperationException("ffmpeg is not installed.");
            }

            throw new SkipException("ffmpeg is not installed here; the playback check is skipped.");
        }

        var path = Path.Combine(Path.GetTempPath(), $"zelvora-sample-{Guid.NewGuid():N}.mp4");
        var start = new ProcessStartInfo("/usr/bin/ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[]
        {
            "-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", "testsrc=size=180x320:rate=30",
            "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100", "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-movflags", "+faststart", path,
        })
        {
            start.ArgumentList.Add(argument);
        }

        using var ffmpeg = Process.Start(start)!;
        // Read to the end before waiting: if the error pipe filled up, ffmpeg would block on it
        // and never exit. The text then serves as the assertion message.
        var errors = await ffmpeg.StandardError.ReadToEndAsync();
        await ffmpeg.WaitForExitAsync();
        Assert.True(ffmpeg.ExitCode == 0, errors);
        try
        {
            return await File.ReadAllBytesAsync(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
