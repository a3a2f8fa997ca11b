namespace Zelvora.Engine.Core;

/// <summary>A node of the scene tree: a name, an active flag, ordered children and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name) => Name = name;

    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Kept across scene loads (only meaningful on a root object).</summary>
    public bool KeepAcrossScenes { get; internal set; }

    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>True once the object belongs to a running scene, so hooks fire as state changes.</summary>
    internal bool IsLive => Scene is { IsLive: true } && !IsDestroyed;

    public SceneObject GetChild(int index) => _children[index];

    public SceneObject? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
        }
        foreach (var c in _children)
        {
            var hit = c.Find(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>This object and everything under it in tree order, as it stands now.</summary>
    public IReadOnlyList<SceneObject> DescendantsAndSelf()
    {
        var list = new List<SceneObject>();
        CollectInto(list);
        return list;
    }

    private void CollectInto(List<SceneObject> list)
    {
        list.Add(this);
        foreach (var c in _children) c.CollectInto(list);
    }

    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: a root of its scene) at the end of its children, or at <paramref name="index"/>.</summary>
    public void SetParent(SceneObject? parent, int index = -1)
    {
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"'{Name}' cannot be its own ancestor.");
        if (parent is { IsDestroyed: true }) throw new InvalidOperationException($"The new parent of '{Name}' is destroyed.");
        MoveTo(parent, parent == null ? Scene : null, index);
    }

    /// <summary>Makes this object a root of <paramref name="scene"/>.</summary>
    internal void MoveToRootOf(Scene scene, int index = -1) => MoveTo(null, scene, index);

    private void MoveTo(SceneObject? parent, Scene? rootScene, int index)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        bool wasActive = ActiveInHierarchy && IsLive;
        var oldScene = Scene;
        Parent?._children.Remove(this);
        oldScene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        var scene = parent != null ? parent.Scene : rootScene;
        if (parent == null) scene?.InsertRoot(this, index);
        if (scene != null && scene != oldScene) AttachTo(scene);
        bool isActive = ActiveInHierarchy && IsLive;
        if (wasActive != isActive) NotifyActiveChanged(isActive);
    }

    public int SiblingIndex => Parent != null ? Parent._children.IndexOf(this) : Scene?.IndexOfRoot(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            Scene?.RemoveRoot(this);
            Scene?.InsertRoot(this, Math.Max(0, index));
            return;
        }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    private bool IsDescendantOf(SceneObject other)
    {
        for (var p = Parent; p != null; p = p.Parent)
        {
            if (p == other) return true;
        }
        return false;
    }

    internal void AttachTo(Scene scene)
    {
        foreach (var o in DescendantsAndSelf()) o.Scene = scene;
        if (scene.IsLive) scene.Engine?.Lifecycle.Activate(ComponentsOfSubtree(_ => true));
    }

    private List<Component> ComponentsOfSubtree(Func<SceneObject, bool> include)
    {
        var list = new List<Component>();
        foreach (var o in DescendantsAndSelf())
        {
            if (include(o)) list.AddRange(o._components);
        }
        return list;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        bool now = ActiveInHierarchy;
        if (was != now && IsLive) NotifyActiveChanged(now);
    }

    private void NotifyActiveChanged(bool nowActive)
    {
        var lifecycle = Scene?.Engine?.Lifecycle;
        if (lifecycle == null) return;
        if (nowActive)
        {
            lifecycle.Activate(ComponentsOfSubtree(o => o.ActiveInHierarchy));
            return;
        }
        // Only descendants whose own flags were all set followed this object into the inactive state.
        foreach (var c in ComponentsOfSubtree(o => o.ActiveChainUpTo(this))) lifecycle.Disable(c);
    }

    // True when every own flag from this object up to (and including) top is set: that object was active before top changed.
    private bool ActiveChainUpTo(SceneObject top)
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (!o._activeSelf && o != top) return false;
            if (o == top) return true;
        }
        return true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner != null) throw new InvalidOperationException("Component already has an owner.");
        component.Owner = this;
        _components.Add(component);
        if (IsLive) Scene!.Engine?.Lifecycle.Activate(component);
        return component;
    }

    /// <summary>Destroys one component of this object; its disable and destroy hooks run, its delayed calls and steps are dropped.</summary>
    public void DestroyComponent(Component component)
    {
        if (component.Owner != this || component.IsDestroyed) return;
        var lifecycle = Scene?.Engine?.Lifecycle;
        if (lifecycle != null) lifecycle.Destroy(component);
        else component.MarkDestroyed();
        _components.Remove(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        foreach (var o in DescendantsAndSelf())
        {
            var t = o.GetComponent<T>();
            if (t != null) return t;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>() where T : class
    {
        foreach (var o in DescendantsAndSelf())
        {
            foreach (var c in o._components)
            {
                if (c is T t) yield return t;
            }
        }
    }

    /// <summary>
    /// Copies this subtree (objects and components) under <paramref name="parent"/>, or beside this object when none is given.
    /// The copy starts with this object's own active flag, so a hidden template yields a hidden copy that wakes when shown.
    /// References between objects and components inside the subtree point into the copy.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed and cannot be copied.");
        var copy = SubtreeCopy.Copy(this);
        var target = parent ?? Parent;
        if (target != null) copy.SetParent(target);
        else Scene?.AddRoot(copy);
        return copy;
    }

    internal SceneObject CloneShape(Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var copy = new SceneObject(Name) { _activeSelf = _activeSelf };
        objects[this] = copy;
        foreach (var c in _components)
        {
            var cc = c.CloneFor(copy);
            components[c] = cc;
            copy._components.Add(cc);
        }
        foreach (var child in _children)
        {
            var cc = child.CloneShape(objects, components);
            cc.Parent = copy;
            copy._children.Add(cc);
        }
        return copy;
    }

    /// <summary>Destroys this subtree at once: disable and destroy hooks run, delayed calls and steps of its behaviours are dropped.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var lifecycle = Scene?.Engine?.Lifecycle;
        foreach (var o in DescendantsAndSelf().Reverse<SceneObject>())
        {
            foreach (var c in o._components.ToArray())
            {
                if (lifecycle != null) lifecycle.Destroy(c);
                else c.MarkDestroyed();
            }
        }
        foreach (var o in DescendantsAndSelf()) o.IsDestroyed = true;
        Parent?._children.Remove(this);
        Scene?.RemoveRoot(this);
    }

    public override string ToString() => Name;
}
