namespace Zelvora.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>The platform log. Every line passes through <see cref="Masking"/> before it reaches a sink.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var masked = Masking.Mask(text);
        ILogSink[] sinks;
        lock (_gate) sinks = _sinks.ToArray();
        foreach (var s in sinks)
        {
            try
            {
                s.Write(level, masked);
            }
            catch (Exception)
            {
                // A full disk, a closed stream or a broken sink must not take the caller down with it; the other sinks still get the line.
            }
        }
    }
}

/// <summary>Keeps lines in memory; tests read them, and the inspector can show them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
