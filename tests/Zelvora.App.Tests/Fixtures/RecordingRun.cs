using Zelvora.Testing;

namespace Zelvora.App.Tests.Fixtures;

/// <summary>
/// The moves every interview scene's tests make around a real recording: game time on the manual clock, the writer
/// and the saving in real time.
/// </summary>
internal static class RecordingRun
{
    public const string RecordingStarted = "#### Recording Started";

    /// <summary>Runs frames until <paramref name="seconds"/> of game time after <paramref name="from"/>.</summary>
    public static void At(AppHost host, double from, double seconds)
    {
        // Delayed calls come due within their tolerance of the exact time, so the frame that reaches it runs them.
        while (host.Engine.Clock.Time < from + seconds - 1e-4) host.Advance(1.0 / host.Harness.Fps);
    }

    /// <summary>Runs frames, in real time, until one more recording has started, and lets it record a little.</summary>
    public static async Task StartedAsync(AppHost host)
    {
        int Count() => host.LogLines.Count(l => l.Contains(RecordingStarted, StringComparison.Ordinal));
        int started = Count();
        await host.Harness.AdvanceUntilAsync(() => Count() > started, TimeSpan.FromSeconds(10), "the recording to start");
        for (int i = 0; i < 40; i++)
        {
            host.Harness.Frame();
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// Runs frames slower than real time until the saved recording's review screen is open, so it opens within the
    /// game second of the stop, as it does for a user on a fast machine.
    /// </summary>
    public static async Task UntilReviewAsync(SceneHarness harness, Func<bool> reviewShown)
    {
        for (int i = 0; !reviewShown(); i++)
        {
            if (i > 1200) throw new HarnessFailure("The review screen did not open within 30 s.");
            harness.Frame();
            await Task.Delay(25);
        }
    }
}
