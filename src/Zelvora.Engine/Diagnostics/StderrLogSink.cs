namespace Zelvora.Engine.Diagnostics;

/// <summary>Writes log lines to the process's standard error, information as it stands, warnings and errors marked.</summary>
public sealed class StderrLogSink : ILogSink
{
    private readonly TextWriter _out;
    private readonly object _gate = new();

    public StderrLogSink() : this(Console.Error)
    {
    }

    public StderrLogSink(TextWriter output) => _out = output;

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            _out.WriteLine(level switch
            {
                LogLevel.Warning => "WARNING: " + text,
                LogLevel.Error => "ERROR: " + text,
                _ => text,
            });
            _out.Flush();
        }
    }
}
