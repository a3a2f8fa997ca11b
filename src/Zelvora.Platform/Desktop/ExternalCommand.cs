using System.ComponentModel;
using System.Diagnostics;

namespace Zelvora.Platform.Desktop;

/// <summary>Runs a desktop tool (fontconfig, xdg-utils) to completion; a tool that is missing or hangs is a failed run.</summary>
public static class ExternalCommand
{
    public sealed record Result(int ExitCode, string Output)
    {
        public bool Succeeded => ExitCode == 0;
    }

    public static readonly Result NotRun = new(-1, "");

    /// <summary>
    /// Runs <paramref name="file"/>. With <paramref name="captureOutput"/> off, the tool's output goes nowhere and is not
    /// waited for: tools that leave a helper running in the background would otherwise hold the pipe open for ever.
    /// </summary>
    public static Result Run(string file, IEnumerable<string> arguments, bool captureOutput = true, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = captureOutput,
            RedirectStandardError = captureOutput,
            UseShellExecute = false,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return NotRun;
            var output = "";
            if (captureOutput)
            {
                process.ErrorDataReceived += (_, _) => { };
                process.BeginErrorReadLine();
                output = process.StandardOutput.ReadToEnd();
            }
            if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(10)))
            {
                process.Kill(entireProcessTree: true);
                return NotRun;
            }
            return new Result(process.ExitCode, output);
        }
        catch (Win32Exception)
        {
            return NotRun;
        }
    }

    /// <summary>Whether <paramref name="file"/> is an executable on PATH.</summary>
    public static bool Exists(string file)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(':', StringSplitOptions.RemoveEmptyEntries).Any(dir => File.Exists(Path.Combine(dir, file)));
    }
}
