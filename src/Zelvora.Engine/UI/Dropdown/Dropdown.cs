using System.Numerics;
using Zelvora.Engine.Input;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// A choice among text options. <see cref="Value"/> is the chosen index, clamped to the options; <see cref="ValueChanged"/>
/// fires only when the index changes, whether the user picked it or code set it. The app's drop-downs keep a prompt
/// ("Select…") at option 0, shown in the secondary colour. A click or Enter opens a popup list over the screen that
/// scrolls by wheel, drag and arrow keys and closes on a pick, an outside click or the back key.
/// </summary>
public sealed class Dropdown : Selectable, IPopup, ITextInput
{
    private List<string> _options = new();
    private int _value;
    private DropdownPopup? _popup;

    public event Action<int>? ValueChanged;

    public IReadOnlyList<string> Options => _options;

    /// <summary>Option 0 is a prompt, drawn in the secondary colour while chosen.</summary>
    public bool HasPrompt { get; set; } = true;

    /// <summary>How many rows the popup shows before it scrolls.</summary>
    public int VisibleRows { get; set; } = 6;

    public int Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public string? ValueText => _value >= 0 && _value < _options.Count ? _options[_value] : null;

    public override string? ShownText => ValueText ?? "";

    public Text? CaptionText => Owner.GetComponentInChildren<Text>();

    public bool IsExpanded => _popup is { IsOpen: true };

    bool IPopup.IsOpen => IsExpanded;

    public void SetValueWithoutNotify(int value) => SetValue(value, notify: false);

    /// <summary>Replaces the options; the value is clamped to the new list without an event, as the screen has not changed the choice.</summary>
    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options);
        _value = Clamp(_value);
        _popup?.Rebuild();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        _popup?.Rebuild();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        _popup?.Rebuild();
    }

    public void Show()
    {
        if (IsExpanded || !IsUsable || _options.Count == 0) return;
        var canvas = Canvas;
        if (canvas == null) return;
        _popup = new DropdownPopup(this, canvas);
        canvas.Ui?.PopupOpened(this);
        Ui?.Focus(this, FocusedByKeyboard);
    }

    public void Hide()
    {
        if (_popup == null) return;
        var p = _popup;
        _popup = null;
        p.Destroy();
        Canvas?.Ui?.PopupClosed(this);
    }

    void IPopup.ClosePopup() => Hide();

    /// <summary>The popup's visible area on the canvas (empty while closed).</summary>
    public Rect ListRect => _popup?.ListRect ?? default;

    public bool IsOptionInView(int index) => _popup?.IsInView(index) ?? false;

    public int FirstOptionInView => _popup?.FirstInView ?? 0;

    /// <summary>Option <paramref name="index"/>'s row in the open popup.</summary>
    public Rect OptionRect(int index) => _popup?.RowRect(index) ?? default;

    public int HighlightedOption => _popup?.Highlight ?? -1;

    internal void Pick(int index)
    {
        Hide();
        Value = index;
    }

    protected internal override void OnClick(Vector2 position)
    {
        if (IsExpanded) Hide();
        else Show();
    }

    public override bool OnKey(InputEvent key, InputState input)
    {
        if (_popup != null) return _popup.OnKey(key, Engine.Clock.UnscaledTime);
        switch (key.Key)
        {
            case Key.Enter or Key.KeypadEnter or Key.Space when !key.Repeat:
                Show();
                return true;
            case Key.Up:
                Value = _value - 1;
                return true;
            case Key.Down:
                Value = _value + 1;
                return true;
        }
        return false;
    }

    /// <summary>Typing while the list is open finds the option that starts with what was typed (long country lists).</summary>
    public void InsertText(string text)
    {
        if (_popup == null || text.Length == 0) return;
        _popup.TypeAhead(text, Engine.Clock.UnscaledTime);
    }

    protected override void OnDisable() => Hide();

    protected override void OnDestroy() => Hide();

    protected override void OnCloned()
    {
        base.OnCloned();
        _options = new List<string>(_options);
        _popup = null;
    }

    protected internal override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        float s = WorldScale;
        var state = State;
        renderer.FillRect(Rect, Theme.StateColor(Theme.Surface, state), Theme.Radius * s);
        renderer.StrokeRect(Rect, IsFocused || IsExpanded ? Theme.Teal : Theme.Line, 3 * s, Theme.Radius * s);
        float cx = Rect.Right - (56 * s), cy = Rect.CenterY, d = 10 * s;
        var ink = state == SelectionState.Disabled ? Theme.Line : Theme.Slate;
        float tip = IsExpanded ? -d / 2 : d / 2;
        Strokes.Line(renderer, new Vector2(cx - d, cy - tip), new Vector2(cx, cy + tip), 5 * s, ink);
        Strokes.Line(renderer, new Vector2(cx, cy + tip), new Vector2(cx + d, cy - tip), 5 * s, ink);
    }

    protected internal override void OnLayout(ITextMeasurer measurer)
    {
        var caption = CaptionText;
        if (caption == null) return;
        caption.Value = ValueText ?? "";
        caption.Color = State == SelectionState.Disabled || (HasPrompt && _value == 0) ? Theme.Slate : Theme.Navy;
    }

    private void SetValue(int value, bool notify)
    {
        value = Clamp(value);
        if (value == _value) return;
        _value = value;
        if (notify) ValueChanged?.Invoke(value);
    }

    private int Clamp(int v) => _options.Count == 0 ? 0 : Math.Clamp(v, 0, _options.Count - 1);
}
