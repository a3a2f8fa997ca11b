/*
 * Checks SleepInhibition against a real X display: setting SleepTimeout on ScreenInfo drives the
 * inhibitor, and the tests await Settled before reading HeldBy, the log or the X server's own
 * state through xset.
 */
using System.Text.RegularExpressions;
using Zelvora.EndToEnd.Harness;
using Zelvora.Engine.Core;
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Desktop.Sleep;

namespace Zelvora.EndToEnd.Sleep;

[Collection(DisplayCollection.Name)]
public partial class SleepInhibitionTests(TestDisplay display)
{
    [Fact]
    public async Task Never_sleep_turns_the_X_screensaver_off_until_the_time_out_changes_back()
    {
        // A known non-zero timeout beforehand lets the last assertion tell a restored setting from
        // one left at 0.
        Tool.Run(display.Name, "xset", "s", "600", "600");
        // The root window stands in for an application window, so no window has to be opened. Its
        // id is printed as hex with a 0x prefix, which Convert.ToUInt64 accepts in base 16.
        var root = Regex.Match(Tool.Run(display.Name, "xwininfo", "-root"), @"Window id: (0x[0-9a-f]+)").Groups[1].Value;
        var screen = new ScreenInfo();
        var log = new Log();
        using var sleep = new SleepInhibition(screen, [new XdgScreensaverInhibitor(() => Convert.ToUInt64(root, 16))], log);

        screen.SleepTimeout = ScreenInfo.NeverSleep;
        await sleep.Settled;
        Assert.Equal("xdg-screensaver", sleep.HeldBy);
        Assert.Equal(0, ScreensaverTimeout());

        screen.SleepTimeout = 30;
        await sleep.Settled;
        Assert.Null(sleep.HeldBy);
        Assert.Equal(600, ScreensaverTimeout());
    }

    [Fact]
    public async Task Without_an_inhibitor_it_does_nothing_and_says_so_once()
    {
        var screen = new ScreenInfo();
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        // A window id of 0 is a session without an X window: the only inhibitor offered is unavailable.
        using var sleep = new SleepInhibition(screen, [new XdgScreensaverInhibitor(() => 0)], log);
        // Three rounds of asking and releasing, so a message logged per request would appear three
        // times and fail Assert.Single.
        for (int i = 0; i < 3; i++)
        {
            screen.SleepTimeout = ScreenInfo.NeverSleep;
            await sleep.Settled;
            screen.SleepTimeout = ScreenInfo.SystemSetting;
            await sleep.Settled;
        }
        Assert.Null(sleep.HeldBy);
        Assert.Single(lines.Lines, l => l.Text == SleepInhibition.UnavailableMessage);
    }

    /// <summary>
    /// Reads the seconds from the `timeout:` entry of `xset q`; if the pattern finds nothing, the
    /// group is empty and int.Parse throws.
    /// </summary>
    private int ScreensaverTimeout()
        => int.Parse(TimeoutPattern().Match(Tool.Run(display.Name, "xset", "q")).Groups[1].Value);

    [GeneratedRegex(@"timeout:\s+(\d+)")]
    private static partial Regex TimeoutPattern();
}
