namespace Zelvora.EndToEnd.Dashboard;

/// <summary>
/// Stand-ins for xdg-open and xdg-email on the PATH the app inherits: each call's arguments go to a file instead
/// of a browser or mail program starting on the test machine.
/// </summary>
internal sealed class RecordedOpeners : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zelvora-e2e-openers-").FullName;
    private readonly string? _path = Environment.GetEnvironmentVariable("PATH");

    public RecordedOpeners()
    {
        foreach (var tool in new[] { "xdg-open", "xdg-email" })
        {
            var script = Path.Combine(_folder, tool);
            File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"{tool} $a\" >> '{Calls}'; done\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Environment.SetEnvironmentVariable("PATH", _folder + ":" + _path);
    }

    private string Calls => Path.Combine(_folder, "calls.txt");

    /// <summary>One line per argument, as "tool argument".</summary>
    public IReadOnlyList<string> Lines => File.Exists(Calls) ? File.ReadAllLines(Calls) : [];

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", _path);
        Directory.Delete(_folder, recursive: true);
    }
}
