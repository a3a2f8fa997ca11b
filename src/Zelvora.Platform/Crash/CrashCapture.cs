namespace Zelvora.Platform.Crash;

/// <summary>Hands the exceptions nothing caught, on any thread or in any task, to the crash reporter before the process ends.</summary>
public static class CrashCapture
{
    public static IDisposable Install(ICrashReporter reporter)
    {
        UnhandledExceptionEventHandler unhandled = (_, e) =>
        {
            if (e.ExceptionObject is Exception exception) reporter.ReportUnhandled(exception, "AppDomain.UnhandledException");
        };
        // The wrapper only says that nobody looked; the task's own exception is the report.
        EventHandler<UnobservedTaskExceptionEventArgs> unobserved = (_, e) =>
            reporter.ReportUnhandled(e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception, "UnobservedTaskException");
        AppDomain.CurrentDomain.UnhandledException += unhandled;
        TaskScheduler.UnobservedTaskException += unobserved;
        return new Removal(() =>
        {
            AppDomain.CurrentDomain.UnhandledException -= unhandled;
            TaskScheduler.UnobservedTaskException -= unobserved;
        });
    }

    private sealed class Removal(Action remove) : IDisposable
    {
        public void Dispose() => remove();
    }
}
