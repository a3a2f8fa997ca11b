using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

public enum ToggleLook
{
    Checkbox,
    Switch,
    Radio,
}

/// <summary>
/// An on/off control. Setting <see cref="IsOn"/> to a new value fires <see cref="ValueChanged"/> at once, also from
/// inside another toggle's handler; a handler may switch other toggles (or this one) and each change is reported in
/// the order it happens, so the last value reported for a toggle is always its state. In a group, the others are
/// switched off after the toggle's own handler has run.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;
    private ToggleGroup? _clonedFrom;

    public ToggleLook Look { get; set; } = ToggleLook.Checkbox;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
        }
    }

    public Text? LabelText => Owner.GetComponentInChildren<Text>();

    public override string? ShownText => LabelText?.Value;

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnClick(Vector2 position)
    {
        // In a group that must keep one on, clicking the one that is on leaves it on.
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // The copy joins a group only through ResolveReferences, which also maps a copied group to its copy.
        _clonedFrom = _group;
        _group = null;
    }

    protected internal override void ResolveReferences(IReadOnlyDictionary<Core.SceneObject, Core.SceneObject> map)
    {
        var g = _clonedFrom;
        _clonedFrom = null;
        if (g != null) Group = Remap(g, map);
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (notify) ValueChanged?.Invoke(value);
        // The handler may have switched this toggle back already; then there is nothing left for the group to do.
        if (value && _isOn) _group?.TurnedOn(this);
    }

    protected internal override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        float s = WorldScale;
        float box = Math.Min(Rect.Height, 64 * s);
        var r = new Rect(Rect.X, Rect.CenterY - (box / 2), box, box);
        var state = State;
        var accent = Theme.StateColor(Theme.Teal, state);
        switch (Look)
        {
            case ToggleLook.Switch:
                var track = new Rect(Rect.X, Rect.CenterY - (box / 2), box * 1.75f, box);
                renderer.FillRect(track, _isOn ? accent : Theme.StateColor(Theme.Line, state), box / 2);
                float knob = box - (8 * s);
                float kx = _isOn ? track.Right - (4 * s) - knob : track.X + (4 * s);
                renderer.FillCircle(new Vector2(kx + (knob / 2), track.CenterY), knob / 2, Theme.Surface);
                break;
            case ToggleLook.Radio:
                renderer.FillCircle(new Vector2(r.CenterX, r.CenterY), box / 2, _isOn ? accent : Theme.StateColor(Theme.Line, state));
                renderer.FillCircle(new Vector2(r.CenterX, r.CenterY), (box / 2) - (6 * s), Theme.Surface);
                if (_isOn) renderer.FillCircle(new Vector2(r.CenterX, r.CenterY), box / 4, accent);
                break;
            default:
                if (_isOn) renderer.FillRect(r, accent, 12 * s);
                else
                {
                    renderer.FillRect(r, Theme.StateColor(Theme.Surface, state), 12 * s);
                    renderer.StrokeRect(r, Theme.StateColor(Theme.Slate, state), 4 * s, 12 * s);
                }
                if (_isOn)
                {
                    var a = new Vector2(r.X + (box * 0.25f), r.Y + (box * 0.52f));
                    var b = new Vector2(r.X + (box * 0.43f), r.Y + (box * 0.7f));
                    var c = new Vector2(r.X + (box * 0.76f), r.Y + (box * 0.32f));
                    Strokes.Line(renderer, a, b, 6 * s, Theme.Surface);
                    Strokes.Line(renderer, b, c, 6 * s, Theme.Surface);
                }
                break;
        }
    }

    protected override float FocusCornerRadius => 12;
}
