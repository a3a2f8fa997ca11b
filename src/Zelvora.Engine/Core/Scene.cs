namespace Zelvora.Engine.Core;

/// <summary>One loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, GameEngine? engine)
    {
        Name = name;
        Engine = engine;
    }

    public string Name { get; }
    public GameEngine? Engine { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    internal bool IsLive { get; set; }

    public SceneObject CreateRoot(string name)
    {
        var o = new SceneObject(name);
        AddRoot(o);
        return o;
    }

    /// <summary>Makes <paramref name="o"/> the last root of this scene, taking it from wherever it was.</summary>
    public void AddRoot(SceneObject o) => o.MoveToRootOf(this);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void InsertRoot(SceneObject o, int index)
    {
        if (_roots.Contains(o)) return;
        if (index < 0 || index > _roots.Count) _roots.Add(o);
        else _roots.Insert(index, o);
    }

    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    /// <summary>Finds an object by name anywhere in the scene, depth-first in tree order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name) return r;
            var hit = r.Find(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public IEnumerable<SceneObject> AllObjects() => _roots.ToArray().SelectMany(r => r.DescendantsAndSelf());
}
