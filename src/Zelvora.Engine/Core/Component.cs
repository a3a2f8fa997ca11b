namespace Zelvora.Engine.Core;

/// <summary>A piece of behaviour or data attached to a scene object.</summary>
public abstract class Component
{
    public SceneObject Owner { get; internal set; } = null!;
    public bool IsDestroyed { get; private set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledHookRan { get; set; }

    public string Name => Owner?.Name ?? GetType().Name;

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>The shallow copy <see cref="SceneObject.Instantiate"/> starts from, with the engine's bookkeeping reset.</summary>
    internal Component CloneFor(SceneObject owner)
    {
        var c = (Component)MemberwiseClone();
        c.Owner = owner;
        c.IsDestroyed = false;
        c.Awoken = false;
        c.Started = false;
        c.EnabledHookRan = false;
        SubtreeCopy.OwnCollections(c);
        c.OnCloned();
        return c;
    }

    /// <summary>
    /// Called on the copy right after the shallow copy. Lists, arrays and references into the subtree are taken care of;
    /// override to give the copy its own instance of any other mutable state (an event object, a dictionary).
    /// </summary>
    protected virtual void OnCloned() { }

    /// <summary>Called once the whole subtree is copied; override to remap references the field copy cannot see (inside a dictionary, say).</summary>
    protected internal virtual void ResolveReferences(IReadOnlyDictionary<SceneObject, SceneObject> map) { }

    protected static T Remap<T>(T value, IReadOnlyDictionary<SceneObject, SceneObject> map) where T : Component
    {
        if (value?.Owner != null && map.TryGetValue(value.Owner, out var copy))
        {
            int i = value.Owner.Components.ToList().IndexOf(value);
            if (i >= 0 && i < copy.Components.Count && copy.Components[i] is T t) return t;
        }
        return value!;
    }

    protected static SceneObject Remap(SceneObject value, IReadOnlyDictionary<SceneObject, SceneObject> map)
        => value != null && map.TryGetValue(value, out var copy) ? copy : value!;

    internal virtual void RunAwake() { }
    internal virtual void RunEnable() { }
    internal virtual void RunStart() { }
    internal virtual void RunDisable() { }
    internal virtual void RunDestroy() { }
}
