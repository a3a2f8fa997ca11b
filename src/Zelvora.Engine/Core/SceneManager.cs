namespace Zelvora.Engine.Core;

/// <summary>
/// Scenes by name. A load requested during a frame happens when that frame has finished: objects not kept are destroyed,
/// the new scene is built by its template, then wake → enable → start run for its objects in tree order.
/// At most one load happens per frame boundary, so a scene that loads another (or itself) while starting cannot stall the loop.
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

    /// <summary>Root objects that survive scene loads, in the order they were kept.</summary>
    public IReadOnlyList<SceneObject> KeptObjects => _kept;

    /// <summary>The scene a load has been asked for and not yet carried out, or null.</summary>
    public string? PendingLoad => _pendingLoad;

    /// <summary>Raised after a scene has been built and started.</summary>
    public event Action<Scene>? Loaded;

    public void Register(string name, Action<Scene> template) => _templates[name] = template;

    public bool Has(string name) => _templates.ContainsKey(name);

    public IEnumerable<string> Names => _templates.Keys;

    /// <summary>
    /// Asks for <paramref name="name"/> to be loaded once the current frame finishes; the last request of a frame wins.
    /// An unknown name is logged and the current scene stays.
    /// </summary>
    public void Load(string name)
    {
        if (!_templates.ContainsKey(name))
        {
            _engine.Log.Error($"Scene \"{name}\" is not known; staying in \"{ActiveSceneName}\".");
            return;
        }
        _pendingLoad = name;
    }

    /// <summary>Keeps the root of <paramref name="o"/> (and so its whole tree) alive across scene loads.</summary>
    public void Keep(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        if (root.KeepAcrossScenes || root.IsDestroyed) return;
        root.KeepAcrossScenes = true;
        _kept.Add(root);
    }

    /// <summary>Carries out a requested load; called by the engine between frames.</summary>
    internal void ApplyPendingLoad()
    {
        if (_pendingLoad == null) return;
        var name = _pendingLoad;
        _pendingLoad = null;
        LoadNow(name);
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
        Active = scene;
        try
        {
            _templates[name](scene);
        }
        catch (Exception e)
        {
            _engine.Fail($"Scene \"{name}\" could not be built completely", e);
        }
        scene.IsLive = true;
        // Kept objects are already awake and enabled and are passed over; children the template gave them are not.
        _engine.Lifecycle.Activate(scene.AllObjects().SelectMany(o => o.Components).ToList());
        _engine.Lifecycle.RunPendingStarts();
        RaiseLoaded(scene);
    }

    private void RaiseLoaded(Scene scene)
    {
        if (Loaded == null) return;
        foreach (var handler in Loaded.GetInvocationList().Cast<Action<Scene>>())
        {
            try
            {
                handler(scene);
            }
            catch (Exception e)
            {
                _engine.Fail("scene loaded handler failed", e);
            }
        }
    }
}
