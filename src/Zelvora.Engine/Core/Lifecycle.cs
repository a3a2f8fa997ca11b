
namespace Zelvora.Engine.Core;

/// <summary>Runs component hooks in the engine's order and keeps a failing hook from stopping the frame.</summary>
public sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly List<Behaviour> _pendingStart = new();

    internal Lifecycle(GameEngine engine) => _engine = engine;

    internal void Awaken(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        if (c is Behaviour b) b.Engine = _engine;
        // A behaviour on an inactive object wakes when the object first becomes active.
        if (!c.Owner.ActiveInHierarchy) return;
        c.Awoken = true;
        Guard(c, "Awake", c.RunAwake);
        if (!c.IsDestroyed && c.Owner.ActiveInHierarchy) Enable(c);
    }

    internal void Enable(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            Awaken(c);
            return;
        }
        if (c.EnabledHookRan) return;
        if (c is Behaviour { Enabled: false }) return;
        c.EnabledHookRan = true;
        Guard(c, "OnEnable", c.RunEnable);
        if (c is Behaviour b && !b.Started && !_pendingStart.Contains(b)) _pendingStart.Add(b);
    }

    internal void Disable(Component c)
    {
        if (!c.EnabledHookRan) return;
        c.EnabledHookRan = false;
        Guard(c, "OnDisable", c.RunDisable);
    }

    internal void Destroy(Component c, bool wasEnabled)
    {
        if (c.IsDestroyed) return;
        if (wasEnabled) Disable(c);
        c.MarkDestroyed();
        if (c is Behaviour b)
        {
            _engine.Scheduler.Drop(b);
            _engine.Steps.StopAll(b);
            _pendingStart.Remove(b);
        }
        if (c.Awoken) Guard(c, "OnDestroy", c.RunDestroy);
    }

    /// <summary>Runs Start for behaviours enabled since the last call, in the order they were enabled.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var b = _pendingStart[0];
            _pendingStart.RemoveAt(0);
            if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Guard(b, "Start", b.RunStart);
        }
    }

    internal void Guard(Component c, string hook, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            _engine.Log.Error($"{c.GetType().Name} ({c.Name}) {hook} failed: {inner}");
            _engine.ReportException?.Invoke(inner);
        }
    }
}
