using Zelvora.Engine.Core;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Platform.Desktop.Sleep;

/// <summary>
/// Follows the app's sleep time-out: while it is "never sleep" the session's screensaver is held off by the first
/// inhibitor the session has; any other value lets it go. Without any inhibitor it does nothing and says so once.
/// </summary>
public sealed class SleepInhibition : IDisposable
{
    public const string UnavailableMessage = "Screen sleep: this session has no idle inhibitor; the screensaver may start while recording.";

    private readonly ScreenInfo _screen;
    private readonly IReadOnlyList<IIdleInhibitor> _candidates;
    private readonly Log _log;
    private IIdleInhibitor? _holding;
    private bool _toldUnavailable;
    private bool _wantHeld;
    private Task _work = Task.CompletedTask;

    public SleepInhibition(ScreenInfo screen, IReadOnlyList<IIdleInhibitor> candidates, Log log)
    {
        _screen = screen;
        _candidates = candidates;
        _log = log;
        screen.SleepTimeoutChanged += OnChanged;
        OnChanged(screen.SleepTimeout);
    }

    /// <summary>Completes when the session has been told about the latest change (the tools take a moment to run).</summary>
    public Task Settled => _work;

    /// <summary>The inhibitor holding the screensaver off now, if any.</summary>
    public string? HeldBy => _holding?.Name;

    private void OnChanged(int timeout)
    {
        bool want = timeout == ScreenInfo.NeverSleep;
        if (want == _wantHeld) return;
        _wantHeld = want;
        // The tools are separate programs; running them here would stall a frame, so they run in order off the main thread.
        _work = _work.ContinueWith(_ => Apply(want), TaskScheduler.Default);
    }

    private void Apply(bool hold)
    {
        try
        {
            if (hold && _holding == null) Hold();
            else if (!hold && _holding != null)
            {
                _holding.Release();
                _log.Info($"Screen sleep: released ({_holding.Name}).");
                _holding = null;
            }
        }
        catch (Exception e)
        {
            _log.Error($"Screen sleep: {e.Message}");
        }
    }

    private void Hold()
    {
        foreach (var candidate in _candidates)
        {
            if (!candidate.IsAvailable()) continue;
            if (candidate.Inhibit())
            {
                _holding = candidate;
                _log.Info($"Screen sleep: inhibited through {candidate.Name}.");
                return;
            }
            _log.Warning($"Screen sleep: {candidate.Name} refused to inhibit.");
        }
        if (_toldUnavailable) return;
        _toldUnavailable = true;
        _log.Warning(UnavailableMessage);
    }

    /// <summary>Lets the screensaver go before the app exits, waiting a little for the tool to finish.</summary>
    public void Dispose()
    {
        _screen.SleepTimeoutChanged -= OnChanged;
        if (_wantHeld)
        {
            _wantHeld = false;
            _work = _work.ContinueWith(_ => Apply(false), TaskScheduler.Default);
        }
        _work.Wait(TimeSpan.FromSeconds(5));
    }
}
