using Zelvora.Platform.Crash;

// Usage: Zelvora.Platform.CrashProbe main|thread|task|start <dsn> <queue folder>
// main, thread and task end in an exception nothing catches, there; start initialises and waits until the queue is sent.
var reporter = new SentryCrashReporter(new CrashReporterOptions { Dsn = args[1], QueueFolder = args[2], Release = "probe-1.0" });
// Not disposed: the handlers must still be there when an exception leaves the async entry point.
CrashCapture.Install(reporter);
switch (args[0])
{
    case "main":
        FailInFrame();
        break;
    case "thread":
        var thread = new Thread(() => throw new ArgumentException("The probe's worker thread failed."));
        thread.Start();
        thread.Join();
        break;
    case "task":
        LoseTask();
        Thread.Sleep(500);
        // An unobserved fault is noticed when its task is collected.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return 3;
    case "start":
        reporter.Initialise();
        // The kept reports are read from the folder in the background: one flush may come before they are queued.
        var deadline = DateTime.UtcNow.AddSeconds(40);
        do
        {
            await reporter.FlushAsync(TimeSpan.FromSeconds(5));
        }
        while (Directory.EnumerateFiles(args[2], "*.envelope", SearchOption.AllDirectories).Any() && DateTime.UtcNow < deadline);
        return 0;
}

return 1;

static void FailInFrame() => throw new InvalidOperationException("The probe's frame loop failed.");

static void LoseTask() => _ = Task.Run(() => throw new FormatException("The probe's task failed."));
