/*
 * Starts a separate probe program on the preference file, waits until it reports that it is
 * flushing, kills it after a short random delay and opens the file with PreferenceStore. The
 * rounds share one file, so each child starts from what the killed one before it left.
 */
using System.Diagnostics;
using System.Globalization;
using Zelvora.Engine.Storage;
using Zelvora.Engine.Tests.Support;

namespace Zelvora.Engine.Tests.Storage;

/// <summary>Kills a process with SIGKILL while it flushes the store in a loop, then reads what it left.</summary>
public sealed class PreferenceCrashTests : IDisposable
{
    private const int Rounds = 10;
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public async Task A_process_killed_in_the_middle_of_a_flush_leaves_a_whole_old_or_new_file()
    {
        var file = Path.Combine(_t.Root, "config", "preferences.json");
        var random = new Random(2);
        long lastRound = 0;
        int killedMidFlush = 0;

        for (int i = 0; i < Rounds; i++)
        {
            using var child = StartProbe(file);
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("flushing", line);
            await Task.Delay(random.Next(5, 120));
            child.Kill();
            await child.WaitForExitAsync();

            // Looked for before the store is opened, because opening removes the temporary file
            // and the count would stay at zero.
            if (File.Exists(file + ".tmp")) killedMidFlush++;
            var store = new PreferenceStore(file, _t.Engine.Log);
            Assert.Empty(_t.Errors);
            // The payload repeats the round number 40,000 times, so round 7 gives "7;7;7;" and so
            // on, and a mix of two flushes cannot match. The round must also have grown, which
            // catches a file that was lost or rolled back.
            var round = long.Parse(store.Get("round"), CultureInfo.InvariantCulture);
            Assert.Equal(string.Concat(Enumerable.Repeat(store.Get("round") + ";", 40_000)), store.Get("payload"));
            Assert.True(round > lastRound, $"round {round} after {lastRound}");
            lastRound = round;
        }

        // The kills have to land inside flushes for this to prove anything; the temporary file shows they did.
        Assert.True(killedMidFlush > 0, "no kill landed while a temporary file was being written");
    }

    private static Process StartProbe(string file)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Zelvora.Engine.CrashProbe.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(probe);
        info.ArgumentList.Add(file);
        return Process.Start(info) ?? throw new InvalidOperationException("the probe did not start");
    }
}
