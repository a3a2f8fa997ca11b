using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Zelvora.Platform.Video;

/// <summary>
/// One run of ffmpeg or ffprobe with its output on a pipe. Arguments go straight to the program, never through a shell;
/// standard error is drained in the background (a full pipe would stall the program) and its tail kept for messages.
/// </summary>
internal sealed class FfmpegProcess : IDisposable
{
    private const int ErrorTail = 4000;
    private readonly Process _process;
    private readonly StringBuilder _errors = new();

    private FfmpegProcess(Process process)
    {
        _process = process;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_errors)
            {
                _errors.AppendLine(e.Data);
                if (_errors.Length > ErrorTail) _errors.Remove(0, _errors.Length - ErrorTail);
            }
        };
        _process.BeginErrorReadLine();
    }

    public Stream Output => _process.StandardOutput.BaseStream;

    /// <summary>The program's standard input, when it was started with one.</summary>
    public Stream? Input => _process.StartInfo.RedirectStandardInput ? _process.StandardInput.BaseStream : null;

    public string Errors
    {
        get
        {
            lock (_errors) return _errors.ToString().Trim();
        }
    }

    /// <exception cref="FileNotFoundException">The program is not installed.</exception>
    public static FfmpegProcess Start(string program, IEnumerable<string> arguments, bool redirectInput = false)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            return new FfmpegProcess(Process.Start(start) ?? throw new FileNotFoundException($"{program} did not start."));
        }
        catch (Win32Exception e)
        {
            throw new FileNotFoundException($"{program} is not installed.", program, e);
        }
    }

    public int WaitForExit()
    {
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
    }
}
