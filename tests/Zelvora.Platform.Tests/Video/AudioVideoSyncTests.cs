/*
 * Measures on one stopwatch when a beep leaves the audio output and when a white flash reaches the
 * player's texture, and requires the two to lie within 60 ms. An audio tap sets heardAt and a
 * polling thread sets shownAt, while the test's own thread ticks the engine until the film ends.
 */
using System.Diagnostics;

namespace Zelvora.Platform.Tests.Video;

public class AudioVideoSyncTests(TestMedia media) : IClassFixture<TestMedia>
{
    [Fact]
    public void The_flash_is_shown_when_the_beep_is_heard()
    {
        using var rig = new PlayerRig();
        rig.Player.path = media.FlashAndBeep;
        rig.Player.Prepare();
        Assert.True(rig.RunUntil(() => rig.Player.IsPrepared));
        var watch = Stopwatch.StartNew();
        double heardAt = -1, shownAt = -1;
        int rate = rig.Player.AudioOutput!.OutputFormat.SampleRate;
        int channels = rig.Player.AudioOutput.OutputFormat.Channels;
        using var tap = rig.Player.AudioOutput.AddTap((s, _) =>
        {
            if (heardAt >= 0) return;
            double now = watch.Elapsed.TotalSeconds;
            int frames = s.Length / channels;
            for (int i = 0; i < s.Length; i++)
            {
                // The silent output hands over a block when real time reaches its end.
                if (Math.Abs(s[i]) > 0.05f)
                {
                    // The block ends now, so the loud sample lies back by the frames that follow
                    // it. In a stereo block of 480 frames at 48 kHz, index 240 is frame 120, which
                    // is 360 frames or 7.5 ms ago.
                    heardAt = now - (double)(frames - i / channels) / rate;
                    return;
                }
            }
        });
        using var stop = new CancellationTokenSource();
        var watcher = new Thread(() =>
        {
            while (!stop.IsCancellationRequested && shownAt < 0)
            {
                rig.Player.Texture.Read((w, h, px) =>
                {
                    // Tests the first byte of the middle pixel, at four bytes a pixel: in a 64 ×
                    // 64 picture that is byte 8320.
                    if (px.Length >= 4 && px[(h / 2 * w + w / 2) * 4] > 200) shownAt = watch.Elapsed.TotalSeconds;
                });
                Thread.Sleep(1);
            }
        });
        watcher.Start();

        rig.Player.Play();
        Assert.True(rig.RunUntil(() => rig.FinishedCount > 0), "the film never ended");
        stop.Cancel();
        // Joined before the checks, so shownAt can no longer change.
        watcher.Join();

        // Both events start at 1.0 s in the file. The bound also catches the initial -1, which
        // means nothing was noticed.
        Assert.True(heardAt > 0.8, $"beep heard at {heardAt:F3} s");
        Assert.True(shownAt > 0.8, $"flash shown at {shownAt:F3} s");
        Assert.True(Math.Abs(shownAt - heardAt) < 0.06, $"flash at {shownAt:F3} s, beep at {heardAt:F3} s");
    }
}
