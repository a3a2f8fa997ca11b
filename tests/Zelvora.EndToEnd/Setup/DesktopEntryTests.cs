/*
 * Runs the real install script with its home and XDG folders pointed at a temporary directory,
 * then checks the desktop entry it wrote and asks xdg-mime which handler is registered. The script
 * and the query both go through Run, so they see the same redirected folders.
 */
using System.Diagnostics;
using Zelvora.EndToEnd.Harness;

namespace Zelvora.EndToEnd.Setup;

/// <summary>The user's launcher entry: it takes zelvora:// links and is the user's handler for them, without touching the system.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("zelvora-entry-").FullName;

    [SkippableFact]
    public void The_set_up_registers_the_entry_as_this_user_s_handler_of_the_app_scheme()
    {
        // Without xdg-mime the registration cannot be queried, so the test is reported as skipped,
        // not failed.
        Skip.IfNot(File.Exists("/usr/bin/xdg-mime"), "xdg-mime is not installed");
        Assert.Equal(0, Run(Path.Combine(RepoPaths.Root, "scripts", "install-desktop-entries.sh")).Code);

        var entry = File.ReadAllLines(Path.Combine(_home, "data", "applications", "zelvora.desktop"));
        Assert.Contains("MimeType=x-scheme-handler/zelvora;", entry);
        // %u: the desktop hands the clicked link to the app as one argument.
        Assert.EndsWith(" %u", Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal)));
        Assert.Equal("zelvora.desktop", Run("xdg-mime", "query", "default", "x-scheme-handler/zelvora").Output.Trim());
        Assert.Contains("x-scheme-handler/zelvora=zelvora.desktop", File.ReadAllText(Path.Combine(_home, "config", "mimeapps.list")));
    }

    private (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        // These three variables keep the script's writes out of the real user's folders. Dropping
        // one could change the developer's own link handler.
        start.Environment["HOME"] = _home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        using var process = Process.Start(start)!;
        // Output is read to its end before waiting, because a child that fills the pipe would
        // otherwise block and never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    public void Dispose() => Directory.Delete(_home, recursive: true);
}
