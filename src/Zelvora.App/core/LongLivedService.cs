using Zelvora.Engine;
using Zelvora.Engine.Core;

namespace Zelvora.App.Core;

/// <summary>
/// A service object that is created once, by the splash scene, and survives every later scene load. Its static
/// <c>Instance</c> is set when it wakes; <see cref="IsPresent"/> tells whether that instance belongs to the running engine.
/// </summary>
public abstract class LongLivedService : Behaviour
{
    protected override void Awake() => KeepAcrossScenes();

    /// <summary>True when <paramref name="instance"/> is alive in <paramref name="engine"/>; an instance of an engine that has gone does not count.</summary>
    public static bool IsPresent(Behaviour? instance, GameEngine engine)
        => instance is { IsDestroyed: false } && ReferenceEquals(instance.Owner?.Scene?.Engine, engine);
}
