using System.Collections;
using System.Reflection;
using Zelvora.Engine.Steps;

namespace Zelvora.Engine.Core;

/// <summary>
/// A component with lifecycle hooks, delayed calls by operation name and sequential steps.
/// Hooks: <see cref="Awake"/> once when the object joins a running scene, <see cref="OnEnable"/> each time it becomes active,
/// <see cref="Start"/> once before its first update, <see cref="Update"/> every frame while active,
/// <see cref="OnDisable"/> when it stops being active and <see cref="OnDestroy"/> when destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>The engine of the scene the behaviour's object belongs to.</summary>
    protected internal GameEngine Engine
        => Owner?.Scene?.Engine ?? throw new InvalidOperationException($"{GetType().Name} is not in a scene of a running engine.");

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var lifecycle = Owner?.Scene?.Engine?.Lifecycle;
            if (lifecycle == null || !Owner!.IsLive || !Owner.ActiveInHierarchy) return;
            if (value) lifecycle.Enable(this);
            else lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner != null && Owner.ActiveInHierarchy && Awoken;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal override void RunAwake() => Awake();
    internal override void RunEnable() => OnEnable();
    internal override void RunStart() => Start();
    internal override void RunDisable() => OnDisable();
    internal override void RunDestroy() => OnDestroy();

    /// <summary>Keeps the root of this behaviour's object alive across scene loads.</summary>
    public void KeepAcrossScenes() => Engine.Scenes.Keep(Owner);

    /// <summary>Calls the parameterless method named <paramref name="operation"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string operation, float seconds)
    {
        var method = FindOperation(operation);
        if (method == null)
        {
            Engine.Log.Error($"{GetType().Name}: no operation named \"{operation}\" to call later.");
            return;
        }
        Engine.Scheduler.Add(this, operation, () => method.Invoke(this, null), seconds);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time; <paramref name="name"/> (else the method's name) names it in logs.</summary>
    public void Invoke(Action action, float seconds, string? name = null) => Engine.Scheduler.Add(this, name ?? action.Method.Name, action, seconds);

    /// <summary>True while a call of <paramref name="operation"/> is pending on this behaviour.</summary>
    public bool IsInvoking(string operation) => Engine.Scheduler.IsPending(this, operation);

    public StepHandle StartStep(IEnumerator step, string? name = null) => Engine.Steps.Start(this, step, name);

    public void StopStep(StepHandle handle) => Engine.Steps.Stop(handle);

    public void StopAllSteps() => Engine.Steps.StopAll(this);

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame, unless this behaviour is destroyed by then.</summary>
    public void PostToMainThread(Action action, string? name = null) => Engine.MainThread.Post(this, action, name);

    private MethodInfo? FindOperation(string name)
    {
        for (var t = GetType(); t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }
}
