using Zelvora.Platform.Crash;

namespace Zelvora.Platform.Tests.Crash;

/// <summary>Unobserved task errors reach the reporter from the finalizer, also after the app has closed it at exit.</summary>
public sealed class ReporterShutdownTests
{
    [Fact]
    public void A_report_after_the_reporter_is_closed_neither_throws_nor_queues_anything()
    {
        var queue = Directory.CreateTempSubdirectory("zelvora-crash-closed-").FullName;
        var reporter = new SentryCrashReporter(new CrashReporterOptions
        {
            Dsn = "http://zelvora@127.0.0.1:9/crash/1",
            QueueFolder = queue,
            Release = "test-1.0",
            FatalWriteTimeout = TimeSpan.FromSeconds(1),
        });
        reporter.Initialise();
        reporter.Dispose();

        reporter.ReportUnhandled(new InvalidOperationException("late"), "UnobservedTaskException");

        Assert.Empty(Directory.EnumerateFiles(queue, "*.envelope", SearchOption.AllDirectories));
    }
}
