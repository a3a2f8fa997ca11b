using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Share;

namespace Zelvora.Platform.Net;

/// <summary>
/// Opens addresses with the browser command the user chose (<see cref="Variable"/>): its words, then the address, as
/// separate arguments with no shell. "mailto:" links still go to the desktop's mail program.
/// </summary>
public sealed class CommandBrowserOpener(string[] command, Log log) : IBrowserOpener
{
    public const string Variable = "ZELVORA_BROWSER";

    private readonly XdgBrowserOpener _desktop = new(log);
    private readonly DesktopLauncher _launcher = new(log);

    /// <summary>The command the environment names, else the desktop's own opener.</summary>
    public static IBrowserOpener FromEnvironment(Func<string, string?> environment, Log log)
    {
        var words = (environment(Variable) ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return words.Length == 0 ? new XdgBrowserOpener(log) : new CommandBrowserOpener(words, log);
    }

    public void Open(string url, Action? failed = null)
    {
        if (!XdgBrowserOpener.IsOpenable(url) || url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            _desktop.Open(url, failed);
            return;
        }
        // The address may carry a one-use sign-in state; the launcher's log names only the command.
        _launcher.Start(command[0], [.. command.Skip(1), url], failed);
    }
}
