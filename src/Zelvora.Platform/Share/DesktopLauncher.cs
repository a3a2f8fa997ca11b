using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Desktop;

namespace Zelvora.Platform.Share;

/// <summary>
/// Starts the desktop's own tools (xdg-email, xdg-open) off the main thread: a mail client started by xdg-email can
/// keep the call waiting. Arguments go to the tool one by one, never through a shell.
/// </summary>
public sealed class DesktopLauncher(Log log)
{
    public void Start(string tool, IReadOnlyList<string> arguments)
    {
        var copy = arguments.ToArray();
        Task.Run(() =>
        {
            var result = ExternalCommand.Run(tool, copy, captureOutput: false, timeout: TimeSpan.FromMinutes(2));
            if (!result.Succeeded) log.Warning($"{tool} did not complete (exit code {result.ExitCode}).");
        });
    }
}
