using Zelvora.Engine.Diagnostics;

namespace Zelvora.Desktop.Hosting;

/// <summary>The platform log on stderr, where a desktop user or a test harness looks first.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        var label = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        Console.Error.WriteLine(label + text);
    }
}
