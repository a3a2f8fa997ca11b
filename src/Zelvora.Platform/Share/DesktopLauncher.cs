using System.ComponentModel;
using System.Diagnostics;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Platform.Share;

/// <summary>
/// Starts the desktop's own tools (xdg-email, xdg-open) off the main thread: a mail client started by xdg-email can
/// keep the call waiting. Arguments go to the tool one by one, never through a shell.
/// </summary>
public sealed class DesktopLauncher(Log log)
{
    /// <summary>How long a tool has to report that it found no program; one still running then has handed over.</summary>
    public static readonly TimeSpan Verdict = TimeSpan.FromSeconds(20);

    /// <summary>Starts <paramref name="tool"/>; <paramref name="failed"/> runs on a worker thread when it is missing or exits with an error.</summary>
    public void Start(string tool, IReadOnlyList<string> arguments, Action? failed = null)
    {
        var copy = arguments.ToArray();
        Task.Run(() =>
        {
            var start = new ProcessStartInfo(tool) { UseShellExecute = false };
            foreach (var a in copy) start.ArgumentList.Add(a);
            try
            {
                using var process = Process.Start(start);
                if (process == null)
                {
                    failed?.Invoke();
                    return;
                }
                // A browser or mail program started in the foreground is the user's now: never killed, only no longer watched.
                if (!process.WaitForExit(Verdict) || process.ExitCode == 0) return;
                log.Warning($"{tool} did not complete (exit code {process.ExitCode}).");
                failed?.Invoke();
            }
            catch (Win32Exception e)
            {
                log.Warning($"{tool} could not be started: {e.Message}");
                failed?.Invoke();
            }
        });
    }
}
