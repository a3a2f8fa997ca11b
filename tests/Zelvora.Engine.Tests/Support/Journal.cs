using Zelvora.Engine.Core;

namespace Zelvora.Engine.Tests.Support;

/// <summary>Records lifecycle hooks as "Name.Hook" lines in the order they ran.</summary>
public sealed class Journal
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Add(string line) => _lines.Add(line);

    public void Clear() => _lines.Clear();

    public string[] Of(string hook) => _lines.Where(l => l.EndsWith("." + hook, StringComparison.Ordinal)).ToArray();
}

/// <summary>A behaviour that writes each hook it receives to a journal.</summary>
public class Probe : Behaviour
{
    public Journal Journal { get; set; } = new();
    public int Updates { get; private set; }

    protected override void Awake() => Journal.Add(Name + ".Awake");
    protected override void OnEnable() => Journal.Add(Name + ".OnEnable");
    protected override void Start() => Journal.Add(Name + ".Start");
    protected internal override void Update()
    {
        Updates++;
        Journal.Add(Name + ".Update");
    }
    protected override void OnDisable() => Journal.Add(Name + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(Name + ".OnDestroy");
}
