using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Zelvora.Platform.Recording;

/// <summary>The `ffmpeg` program on the PATH, started with an argument list (never through a shell).</summary>
internal static class FfmpegProgram
{
    public const string Name = "ffmpeg";

    public static ProcessStartInfo StartInfo(IReadOnlyList<string> arguments, bool withStdin)
    {
        var info = new ProcessStartInfo(Name)
        {
            UseShellExecute = false,
            RedirectStandardInput = withStdin,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    public static Process Start(ProcessStartInfo info, StringBuilder errors)
    {
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new IOException("ffmpeg did not start.");
        }
        catch (Win32Exception e)
        {
            throw new IOException($"ffmpeg could not be started ({e.Message}); install FFmpeg.", e);
        }
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors)
            {
                // The last lines say why it failed; an endless stream of warnings must not grow without bound.
                if (errors.Length > 16_000) errors.Remove(0, errors.Length - 8_000);
                errors.AppendLine(e.Data);
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>Runs ffmpeg to its end; throws with its own words when it fails.</summary>
    public static async Task RunAsync(IReadOnlyList<string> arguments, CancellationToken cancel = default)
    {
        var errors = new StringBuilder();
        using var process = Start(StartInfo(arguments, withStdin: false), errors);
        await process.WaitForExitAsync(cancel).ConfigureAwait(false);
        if (process.ExitCode != 0)
        {
            string text;
            lock (errors) text = errors.ToString().Trim();
            throw new IOException($"ffmpeg failed with exit code {process.ExitCode}: {text}");
        }
    }
}
