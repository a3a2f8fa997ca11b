using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Tests.Support;
using Zelvora.Engine.Timing;

namespace Zelvora.Engine.Tests.Diagnostics;

public sealed class LogSinkTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly FixedTimeSource _clock = new(new DateTime(2026, 3, 4, 5, 6, 7, 890));

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_file_sink_writes_stamped_masked_lines_and_rotates_keeping_the_newest_files()
    {
        var folder = Path.Combine(_t.Engine.Folders.Logs);
        using var sink = new RotatingFileLogSink(folder, _clock, maxBytes: 1024, keep: 2);
        var log = new Log();
        log.AddSink(sink);

        for (int i = 0; i < 60; i++) log.Info($"line {i:D2} {{\"password\":\"p{i}\"}} " + new string('x', 40));
        log.Error("last one");

        var current = File.ReadAllLines(sink.CurrentPath);
        Assert.Equal("2026-03-04 05:06:07.890 E last one", current[^1]);
        Assert.True(new FileInfo(sink.CurrentPath).Length <= 1024);
        Assert.True(new FileInfo(sink.OlderPath(1)).Length <= 1024);
        Assert.True(File.Exists(sink.OlderPath(2)));
        Assert.False(File.Exists(sink.OlderPath(3)));
        var all = File.ReadAllLines(sink.OlderPath(2)).Concat(File.ReadAllLines(sink.OlderPath(1))).Concat(current).ToArray();
        Assert.All(all.Where(l => l.Contains(" line ", StringComparison.Ordinal)), l => Assert.Contains("{\"password\":\"****\"}", l));
        // The files kept hold the newest lines without a gap.
        var numbers = all.Where(l => l.Contains(" line ", StringComparison.Ordinal)).Select(l => int.Parse(l.Split(' ')[4])).ToArray();
        Assert.Equal(59, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void The_file_sink_appends_to_the_log_of_an_earlier_run()
    {
        var folder = _t.Engine.Folders.Logs;
        using (var first = new RotatingFileLogSink(folder, _clock)) first.Write(LogLevel.Info, "run one");
        using (var second = new RotatingFileLogSink(folder, _clock)) second.Write(LogLevel.Warning, "run two");

        Assert.Equal(["2026-03-04 05:06:07.890 I run one", "2026-03-04 05:06:07.890 W run two"],
            File.ReadAllLines(Path.Combine(folder, RotatingFileLogSink.FileName)));
    }

    [Fact]
    public void The_standard_sinks_send_lines_to_stderr_and_the_data_folder()
    {
        var stderr = new StringWriter();
        _t.Engine.WallClock = _clock;
        _t.Engine.AddStandardLogSinks(stderr);

        _t.Engine.Log.Error("""#### LOGIN RESPONSE: {"data":{"token":"abc"}}""");
        _t.Engine.Log.Info("plain");

        Assert.Equal("ERROR: #### LOGIN RESPONSE: {\"data\":{\"token\":\"****\"}}\nplain\n", stderr.ToString().Replace("\r\n", "\n"));
        var file = File.ReadAllLines(Path.Combine(_t.Root, "data", "logs", RotatingFileLogSink.FileName));
        Assert.Equal("2026-03-04 05:06:07.890 E #### LOGIN RESPONSE: {\"data\":{\"token\":\"****\"}}", file[0]);
    }
}
