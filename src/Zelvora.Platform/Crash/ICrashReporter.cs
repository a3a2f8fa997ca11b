namespace Zelvora.Platform.Crash;

/// <summary>Reports crashes and handled exceptions; reports wait in a local queue until the intake has them.</summary>
public interface ICrashReporter
{
    /// <summary>Checks that reporting can work here; completes on a thread of its own choosing.</summary>
    Task<DependencyStatus> CheckDependenciesAsync();

    /// <summary>Starts reporting (and sending what earlier runs left in the queue). Does nothing the second time.</summary>
    void Initialise();

    /// <summary>Queues a handled (non-fatal) exception.</summary>
    void ReportHandled(Exception exception);

    /// <summary>Queues an exception nothing caught (one that usually ends the process), and waits until it is on disk.</summary>
    void ReportUnhandled(Exception exception, string mechanism);

    /// <summary>Waits until queued reports have been sent or <paramref name="timeout"/> has passed.</summary>
    Task FlushAsync(TimeSpan timeout);
}
