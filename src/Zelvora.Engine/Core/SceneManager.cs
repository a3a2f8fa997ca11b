namespace Zelvora.Engine.Core;

/// <summary>
/// Scenes by name. A load requested during a frame happens when that frame has finished: objects not kept are destroyed,
/// the new scene is built by its template, then wake → enable → start run for its objects in tree order.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _templates = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _kept = new();
    private string? _pendingLoad;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        Active = new Scene("", engine) { IsLive = true };
    }

    public Scene Active { get; private set; }
    public string ActiveSceneName => Active.Name;
    public IReadOnlyList<SceneObject> KeptObjects => _kept;

    /// <summary>Raised after a scene has been built and started.</summary>
    public event Action<Scene>? Loaded;

    public void Register(string name, Action<Scene> template) => _templates[name] = template;

    public bool Has(string name) => _templates.ContainsKey(name);

    public IEnumerable<string> Names => _templates.Keys;

    /// <summary>Asks for <paramref name="name"/> to be loaded once the current frame finishes; an unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!_templates.ContainsKey(name))
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
            return;
        }
        _pendingLoad = name;
    }

    internal void Keep(SceneObject root)
    {
        if (root.KeepAcrossScenes) return;
        root.KeepAcrossScenes = true;
        _kept.Add(root);
    }

    internal bool HasPendingLoad => _pendingLoad != null;

    /// <summary>Carries out a requested load; called by the engine between frames.</summary>
    internal void ApplyPendingLoad()
    {
        while (_pendingLoad != null)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            LoadNow(name);
        }
    }

    private void LoadNow(string name)
    {
        var old = Active;
        foreach (var root in old.Roots.ToArray())
        {
            if (!root.KeepAcrossScenes) root.Destroy();
        }
        _kept.RemoveAll(k => k.IsDestroyed);
        old.IsLive = false;

        var scene = new Scene(name, _engine);
        foreach (var k in _kept) scene.AddRoot(k);
        try
        {
            _templates[name](scene);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Scene '{name}' template failed: {e}");
        }
        Active = scene;
        scene.IsLive = true;
        foreach (var o in scene.AllObjects().ToArray())
        {
            if (o.KeepAcrossScenes || o.IsDestroyed) continue;
            foreach (var c in o.Components.ToArray()) _engine.Lifecycle.Awaken(c);
        }
        _engine.Lifecycle.RunPendingStarts();
        Loaded?.Invoke(scene);
    }
}
