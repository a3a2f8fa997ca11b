using Zelvora.App.Core;
using Zelvora.Platform.Crash;

namespace Zelvora.App.Services;

/// <summary>
/// The crash reporter: two seconds after start it checks that reporting can work and initialises it, and on every
/// launch it reports one handled exception of its own twenty seconds later, as a sign that reporting works. Crashes
/// themselves are captured by the host from the first moment of the process.
/// </summary>
public sealed class ZLV_Crashlytics : LongLivedService
{
    public const string TestMessage = "This exception should be caught";

    public static ZLV_Crashlytics? Instance;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    protected override void Start() => Invoke(nameof(InitFirebase), 2);

    public void InitFirebase()
    {
        var reporter = Engine.Services.TryGet<ICrashReporter>();
        var check = reporter?.CheckDependenciesAsync() ?? Task.FromResult(DependencyStatus.UnavailableMissing);
        Invoke(nameof(LogCaughtException), 20);
        // The completion only reads the status and initialises or logs, which may happen on any thread.
        var log = Engine.Log;
        check.ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) reporter!.Initialise();
            else log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
        }, TaskScheduler.Default);
    }

    public void LogCaughtException()
    {
        Engine.Log.Info("Catching an logging an exception.");
        try
        {
            throw new InvalidOperationException(TestMessage);
        }
        catch (InvalidOperationException e)
        {
            Engine.Services.TryGet<ICrashReporter>()?.ReportHandled(e);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
