namespace Zelvora.Engine.Core;

/// <summary>
/// A behaviour of which one instance at a time is reachable through the static <see cref="Instance"/>, set when it wakes.
/// A service that survives scene loads passes <c>keepAcrossScenes</c>: when the scene that created it is loaded again,
/// the new copy finds the first one and destroys its own object, so the service exists once per run.
/// Subclasses call <see cref="ClaimInstance"/> first thing in their wake hook and stop when it returns false.
/// Instances are held per engine, so engines side by side (tests) never see each other's.
/// </summary>
public abstract class SingleInstance<T> : Behaviour where T : SingleInstance<T>
{
    /// <summary>The live instance of the current engine, or null when there is none (never woken, or destroyed).</summary>
    public static T? Instance
    {
        get
        {
            if (!GameEngine.HasCurrent) return null;
            return GameEngine.Current.SingleInstances.TryGetValue(typeof(T), out var i) && !i.IsDestroyed ? (T)i : null;
        }
    }

    /// <summary>Makes this the instance; false when another live one exists, in which case this object has been destroyed.</summary>
    protected bool ClaimInstance(bool keepAcrossScenes)
    {
        var instances = Engine.SingleInstances;
        if (instances.TryGetValue(typeof(T), out var existing) && existing != this && !existing.IsDestroyed)
        {
            Owner.Destroy();
            return false;
        }
        instances[typeof(T)] = this;
        if (keepAcrossScenes) KeepAcrossScenes();
        return true;
    }
}
