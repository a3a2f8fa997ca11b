using Zelvora.Engine.Core;

namespace Zelvora.Engine.UI;

/// <summary>Keeps at most one of its toggles on: turning one on turns the others off, each reporting its own change.</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> _toggles = new();

    /// <summary>When false a click on the toggle that is on leaves it on, so one is always chosen.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
        if (t.IsOn) TurnedOn(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void TurnedOn(Toggle on)
    {
        // A snapshot: handlers of the toggles switched off may join, leave or switch toggles of this group.
        foreach (var t in _toggles.ToArray())
        {
            if (t != on && t.IsOn && on.IsOn) t.IsOn = false;
        }
    }

    // The copy's toggles join it through their own reference remapping.
    protected override void OnCloned() => _toggles = new();
}
