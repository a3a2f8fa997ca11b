/*
 * Starts the app straight in the recording test scene, kills its process a few seconds into a
 * recording and checks that the partial MP4 left on disk still plays. The test drives the window
 * through DesktopApp, then polls the file with Probe until it reports enough playable time. Probe
 * and the codec check both go through Run, so ffprobe must be installed where the process can find
 * it.
 */
using System.Diagnostics;
using System.Globalization;
using Zelvora.App.Scenes.SyncTest;
using Zelvora.EndToEnd.Harness;

namespace Zelvora.EndToEnd.Recording;

/// <summary>The recording test scene in the real window, on the synthetic camera and microphone.</summary>
[Collection(DisplayCollection.Name)]
public class SyncTestWindowTests(TestDisplay display)
{
    private static readonly Dictionary<string, string> SyntheticDevices = new()
    {
        ["ZELVORA_AUDIO"] = "null",
        ["ZELVORA_CAMERA"] = "synthetic",
        ["ZELVORA_MICROPHONE"] = "synthetic",
    };

    [Fact]
    public void A_recording_cut_short_by_killing_the_app_stays_playable_up_to_its_last_second()
    {
        using var app = new DesktopApp(display, SyntheticDevices, "--scene", SyncTest.SceneName);
        app.WaitForWindow();
        var start = app.Until(() => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == SyncTestScene.StartName), "the start button");
        app.Click(start.WindowRect.CenterX, start.WindowRect.CenterY);
        app.Until(() => app.Log.Contains("#### Recording Started") ? "" : null, "the recording to start");
        Thread.Sleep(3500);

        // The kill gives the app no chance to run its own shutdown, so whatever is playable
        // afterwards was already written or still in the encoder's hands.
        Process.GetProcessById(app.ProcessId).Kill();

        var folder = Path.Combine(Path.GetDirectoryName(app.InspectDirectory)!, "cache", "zelvora", "recordings");
        var partial = Assert.Single(Directory.GetFiles(folder, "*.partial.mp4"));
        // The encoder, its pipes closed by the kill, writes out its last fragment and ends.
        var duration = app.Until(() => Probe(partial) is { } d && d >= 2.5 ? (object)d : null, "the cut recording to be playable");
        // Recording ran for about 3.5 s before the kill, so a floor of 2.5 s lets at most about
        // the last second be lost.
        Assert.InRange((double)duration, 2.5, 5);
        var streams = Run("ffprobe", "-v", "error", "-show_entries", "stream=codec_name", "-of", "csv=p=0", partial);
        Assert.Equal(new[] { "h264", "aac" }, streams.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// Gives null when ffprobe prints no number, as for a file it cannot read yet, which keeps the
    /// caller's poll going.
    /// </summary>
    private static double? Probe(string path)
    {
        var text = Run("ffprobe", "-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", path).Trim();
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;
    }

    private static string Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Error output is drained in the background, since a child blocked on a full error pipe
        // would never end the standard output read below.
        _ = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
