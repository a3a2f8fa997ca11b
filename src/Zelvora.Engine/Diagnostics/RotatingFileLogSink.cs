using System.Globalization;
using System.Text;
using Zelvora.Engine.Timing;

namespace Zelvora.Engine.Diagnostics;

/// <summary>
/// Appends log lines, stamped with the wall clock, to zelvora.log in a folder (the data folder's logs/). When the file
/// would grow past <c>maxBytes</c> it becomes zelvora.1.log, older files move up one number and the oldest beyond
/// <c>keep</c> is removed. Each line is flushed as it is written, so a crash loses nothing that was logged.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    public const string FileName = "zelvora.log";

    private readonly string _folder;
    private readonly ITimeSource _clock;
    private readonly long _maxBytes;
    private readonly int _keep;
    private readonly object _gate = new();
    private FileStream? _file;

    public RotatingFileLogSink(string folder, ITimeSource clock, long maxBytes = 4 * 1024 * 1024, int keep = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        _folder = folder;
        _clock = clock;
        _maxBytes = maxBytes;
        _keep = keep;
    }

    public string CurrentPath => Path.Combine(_folder, FileName);

    /// <summary>The path of the n-th older file (1 is the most recent one rotated out).</summary>
    public string OlderPath(int n) => Path.Combine(_folder, $"zelvora.{n}.log");

    public void Write(LogLevel level, string text)
    {
        var stamp = _clock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var tag = level switch
        {
            LogLevel.Warning => "W",
            LogLevel.Error => "E",
            _ => "I",
        };
        var bytes = Encoding.UTF8.GetBytes($"{stamp} {tag} {text}\n");
        lock (_gate)
        {
            var file = _file ??= Open();
            if (file.Length > 0 && file.Length + bytes.Length > _maxBytes)
            {
                Rotate();
                file = _file = Open();
            }
            file.Write(bytes);
            file.Flush();
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(_folder);
        return new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        if (_keep == 0)
        {
            File.Delete(CurrentPath);
            return;
        }
        File.Delete(OlderPath(_keep));
        for (int n = _keep - 1; n >= 1; n--)
        {
            if (File.Exists(OlderPath(n))) File.Move(OlderPath(n), OlderPath(n + 1), overwrite: true);
        }
        File.Move(CurrentPath, OlderPath(1), overwrite: true);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
