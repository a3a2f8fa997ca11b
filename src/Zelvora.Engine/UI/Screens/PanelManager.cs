using Zelvora.Engine.Core;

namespace Zelvora.Engine.UI;

/// <summary>Named panels of which one is open at a time: opening one shows it and hides the others.</summary>
public sealed class PanelManager : Behaviour
{
    private List<(string Name, SceneObject Panel)> _panels = new();

    public string? CurrentPanel { get; private set; }

    public event Action<string>? PanelOpened;

    public IEnumerable<string> Names => _panels.Select(p => p.Name);

    public void Add(string name, SceneObject panel)
    {
        _panels.RemoveAll(p => p.Name == name);
        _panels.Add((name, panel));
    }

    /// <summary>Adds every child of this object as a panel under its own name.</summary>
    public void AddChildren()
    {
        foreach (var c in Owner.Children) Add(c.Name, c);
    }

    public SceneObject? Panel(string name) => _panels.FirstOrDefault(p => p.Name == name).Panel;

    /// <summary>Shows the named panel and hides the rest; an unknown name is logged and changes nothing.</summary>
    public void OpenPanel(string name)
    {
        if (_panels.All(p => p.Name != name))
        {
            Engine.Log.Error($"{Owner.Name}: no panel named \"{name}\".");
            return;
        }
        foreach (var (n, p) in _panels)
        {
            if (n != name && !p.IsDestroyed) p.SetActive(false);
        }
        var panel = Panel(name)!;
        if (!panel.IsDestroyed) panel.SetActive(true);
        CurrentPanel = name;
        PanelOpened?.Invoke(name);
    }

    protected override void OnCloned() => _panels = new(_panels);

    protected internal override void ResolveReferences(IReadOnlyDictionary<SceneObject, SceneObject> map)
        => _panels = _panels.Select(p => (p.Name, Remap(p.Panel, map))).ToList();
}
