namespace Zelvora.Engine.Core;

/// <summary>Runs component hooks in the engine's order and keeps a failing hook from stopping the frame.</summary>
public sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly List<Behaviour> _pendingStart = new();

    internal Lifecycle(GameEngine engine) => _engine = engine;

    /// <summary>
    /// Brings components that have just become live and active to life: every wake hook first, then every enable hook,
    /// each pass in the given (tree) order, so an enable hook can rely on every <c>Instance</c> set by a wake hook.
    /// Start follows before the next update.
    /// </summary>
    internal void Activate(IReadOnlyList<Component> components)
    {
        foreach (var c in components) Wake(c);
        foreach (var c in components) Enable(c);
    }

    internal void Activate(Component c) => Activate([c]);

    private void Wake(Component c)
    {
        if (c.Awoken || c.IsDestroyed || !c.Owner.IsLive) return;
        // A component on an inactive object wakes when the object first becomes active.
        if (!c.Owner.ActiveInHierarchy) return;
        c.Awoken = true;
        Guard(c, "Awake", c.RunAwake);
    }

    internal void Enable(Component c)
    {
        if (c.IsDestroyed || !c.Owner.IsLive || !c.Owner.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            Wake(c);
            if (!c.Awoken || c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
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

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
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
            if (b.Started || !b.IsActiveAndEnabled) continue;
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
            Report(c, hook, e);
        }
    }

    /// <summary>Logs a failure with the behaviour's kind and object name and hands it to the crash reporter.</summary>
    internal void Report(Component c, string what, Exception e) => _engine.Fail($"{c.GetType().Name} ({c.Name}) {what} failed", e);
}
