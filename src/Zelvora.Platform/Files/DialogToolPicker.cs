using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Desktop;

namespace Zelvora.Platform.Files;

/// <summary>
/// The desktop's own dialog through a dialog tool: zenity (GTK desktops) or kdialog (KDE). The tool prints the chosen
/// path and exits 0; it exits 1 when the user cancels.
/// </summary>
public sealed class DialogToolPicker : IFilePicker
{
    public const string Zenity = "zenity";
    public const string Kdialog = "kdialog";

    private readonly string _tool;
    private readonly Log? _log;

    public DialogToolPicker(string tool, Log? log = null)
    {
        if (tool is not (Zenity or Kdialog)) throw new ArgumentException($"No dialog tool named {tool}.", nameof(tool));
        _tool = tool;
        _log = log;
    }

    public string Name => _tool;

    public Task<FilePickResult> PickFileAsync(FilePickRequest request) => Task.Run(() =>
    {
        // The dialog stays open as long as the user needs it.
        var run = ExternalCommand.Run(_tool, Arguments(_tool, request), timeout: Timeout.InfiniteTimeSpan);
        var path = run.Output.Trim('\r', '\n');
        if (!run.Succeeded || path.Length == 0)
        {
            if (run.ExitCode is not (0 or 1)) _log?.Warning($"{_tool} ended with {run.ExitCode}");
            return FilePickResult.Cancelled(_tool);
        }
        return new FilePickResult([path], _tool);
    });

    /// <summary>The tool's arguments: each value a separate argument, so no title or pattern can pass for an option.</summary>
    public static IReadOnlyList<string> Arguments(string tool, FilePickRequest request)
    {
        var filters = request.Filters.Append(FileFilter.AllFiles).Distinct().ToList();
        if (tool == Zenity)
        {
            var args = new List<string> { "--file-selection", "--title", request.Title };
            foreach (var f in filters) args.AddRange(["--file-filter", $"{f.Name} | {string.Join(' ', f.Patterns)}"]);
            return args;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var kdeFilters = string.Join('\n', filters.Select(f => $"{f.Name} ({string.Join(' ', f.Patterns)})"));
        return ["--title", request.Title, "--getopenfilename", home.Length > 0 ? home : "/", kdeFilters];
    }
}
