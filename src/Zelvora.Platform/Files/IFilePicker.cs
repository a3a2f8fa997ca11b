namespace Zelvora.Platform.Files;

/// <summary>
/// The platform's picker for one file to load. The returned task completes once the picker has closed: with the chosen
/// path, or with <see cref="FilePickResult.Cancelled"/>. Callers on the main thread wait for it in a sequential step.
/// </summary>
public interface IFilePicker
{
    Task<FilePickResult> PickFileAsync(FilePickRequest request);
}

/// <summary>A named filter: file name patterns such as "*.pdf" (case as written; give each case that is wanted).</summary>
public sealed record FileFilter(string Name, IReadOnlyList<string> Patterns)
{
    public static readonly FileFilter AllFiles = new("All files", ["*"]);

    /// <summary>Whether <paramref name="fileName"/> matches one of the patterns ("*" and "*.ext" forms).</summary>
    public bool Matches(string fileName) => Patterns.Any(p =>
        p == "*" || (p.StartsWith("*.", StringComparison.Ordinal) && fileName.EndsWith(p[1..], StringComparison.Ordinal)));
}

/// <param name="Filters">The filters in the order the picker lists them; the first is selected when it opens.</param>
/// <param name="HiddenExtensions">Extensions (".zip") the in-app picker never lists, whatever filter is selected.</param>
public sealed record FilePickRequest(string Title, string ConfirmLabel, IReadOnlyList<FileFilter> Filters, IReadOnlyList<string> HiddenExtensions)
{
    public FileFilter SelectedFilter => Filters.Count > 0 ? Filters[0] : FileFilter.AllFiles;
}

/// <summary>The outcome of a pick: the chosen full paths, none when the user cancelled; which picker served it.</summary>
public sealed record FilePickResult(IReadOnlyList<string> Paths, string PickerName)
{
    public static FilePickResult Cancelled(string pickerName) => new([], pickerName);

    public bool WasChosen => Paths.Count > 0;
}
