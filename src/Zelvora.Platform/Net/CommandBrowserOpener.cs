using System.Diagnostics;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Platform.Net;

/// <summary>
/// Opens addresses with the browser command the user chose (<see cref="Variable"/>): its words, then the address, as
/// separate arguments with no shell. "mailto:" links still go to the desktop's mail program.
/// </summary>
public sealed class CommandBrowserOpener(string[] command, Log log) : IBrowserOpener
{
    public const string Variable = "ZELVORA_BROWSER";

    private readonly XdgBrowserOpener _desktop = new(log);

    /// <summary>The command the environment names, else the desktop's own opener.</summary>
    public static IBrowserOpener FromEnvironment(Func<string, string?> environment, Log log)
    {
        var words = (environment(Variable) ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return words.Length == 0 ? new XdgBrowserOpener(log) : new CommandBrowserOpener(words, log);
    }

    public void Open(string url)
    {
        if (!XdgBrowserOpener.IsOpenable(url) || url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            _desktop.Open(url);
            return;
        }
        try
        {
            var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardError = false };
            foreach (var word in command.Skip(1)) start.ArgumentList.Add(word);
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // The address may carry a one-use sign-in state; the log names only the command.
            log.Error($"The browser command '{command[0]}' could not be started: {e.Message}");
        }
    }
}
