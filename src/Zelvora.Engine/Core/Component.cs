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

    /// <summary>Makes the copy used by <see cref="SceneObject.Instantiate"/>; lists and other owned state must be copied by overriders.</summary>
    internal Component CloneFor(SceneObject owner)
    {
        var c = (Component)MemberwiseClone();
        c.Owner = owner;
        c.IsDestroyed = false;
        c.Awoken = false;
        c.Started = false;
        c.EnabledHookRan = false;
        c.OnCloned();
        return c;
    }

    /// <summary>Called on the copy right after a shallow copy; override to copy owned collections.</summary>
    protected virtual void OnCloned() { }

    /// <summary>Remaps references to objects inside the copied subtree to their copies.</summary>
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
