using Zelvora.Engine.Core;
using Zelvora.Engine.Input;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// The open state of a drop-down: a transparent blocker over the whole canvas (a click on it closes the popup) and the
/// list of options above it, both placed last under the canvas root so they draw on top and take the pointer first.
/// </summary>
internal sealed class DropdownPopup
{
    public const float RowHeight = 112;

    private readonly Dropdown _owner;
    private readonly SceneObject _blocker;
    private readonly DropdownList _list;

    public DropdownPopup(Dropdown owner, Canvas canvas)
    {
        _owner = owner;
        _blocker = canvas.Owner.AddChild("DropdownBlocker");
        _blocker.AddComponent(new PopupBlocker(owner)).Stretch();
        _list = canvas.Owner.AddChild("DropdownList").AddComponent(new DropdownList(owner));
        Highlight = owner.Value;
        Rebuild();
        _list.Layout();
        _list.ScrollIntoView(Highlight);
    }

    public bool IsOpen => !_list.IsDestroyed;

    public int Highlight { get; set; }

    public Rect ListRect => _list.Rect;

    public int FirstInView => (int)Math.Ceiling(_list.Offset / RowHeight - 0.001f);

    public bool IsInView(int index)
        => index * RowHeight >= _list.Offset - 0.5f && (index + 1) * RowHeight <= _list.Offset + _list.ViewHeight + 0.5f;

    public Rect RowRect(int index)
        => index >= 0 && index < _list.Owner.ChildCount ? _list.Owner.GetChild(index).GetComponent<UIElement>()!.Rect : default;

    public void Rebuild()
    {
        foreach (var c in _list.Owner.Children.ToArray()) c.Destroy();
        for (int i = 0; i < _owner.Options.Count; i++)
        {
            var item = _list.Owner.AddChild($"Option {i}").AddComponent(new DropdownItem(_owner, i, this));
            var t = item.Owner.AddChild("Label").AddComponent<Text>();
            t.Value = _owner.Options[i];
            t.Wrap = false;
            t.Color = _owner.HasPrompt && i == 0 ? Theme.Slate : Theme.Navy;
            t.Stretch(32, 0, 32, 0);
        }
        Highlight = Math.Clamp(Highlight, 0, Math.Max(0, _owner.Options.Count - 1));
    }

    public bool OnKey(InputEvent key, double now)
    {
        switch (key.Key)
        {
            case Key.Up:
                Move(-1);
                return true;
            case Key.Down:
                Move(1);
                return true;
            case Key.PageUp:
                Move(-_owner.VisibleRows);
                return true;
            case Key.PageDown:
                Move(_owner.VisibleRows);
                return true;
            // Mid-search a space is part of the name being typed ("United K"), not a pick.
            case Key.Space when IsTyping(now):
                return true;
            case Key.Enter or Key.KeypadEnter or Key.Space when !key.Repeat:
                _owner.Pick(Highlight);
                return true;
        }
        return false;
    }

    /// <summary>A pause in typing longer than this starts a new search.</summary>
    public const double TypeAheadResetSeconds = 1.0;

    private string _typed = "";
    private double _typedAt = double.NegativeInfinity;

    /// <summary>True while letters typed a moment ago still make up the search, so a space belongs to it.</summary>
    public bool IsTyping(double now) => _typed.Length > 0 && now - _typedAt <= TypeAheadResetSeconds;

    /// <summary>
    /// Adds <paramref name="text"/> to what was typed within the reset time and highlights the first option, from the
    /// highlighted one on, that starts with all of it ("United K" finds United Kingdom). A letter typed again and
    /// again steps through the options that start with it.
    /// </summary>
    public void TypeAhead(string text, double now)
    {
        if (!IsTyping(now)) _typed = "";
        if (_typed.Length == 0 && string.IsNullOrWhiteSpace(text)) return;
        _typed += text;
        _typedAt = now;
        bool oneLetter = _typed.All(c => char.ToLowerInvariant(c) == char.ToLowerInvariant(_typed[0]));
        string prefix = oneLetter ? _typed[..1] : _typed;
        // A new letter steps on from the highlight; a longer prefix may still fit the highlighted option itself.
        int first = oneLetter ? 1 : 0;
        int n = _owner.Options.Count;
        for (int step = first; step < n + first; step++)
        {
            int i = (Highlight + step) % n;
            if (_owner.HasPrompt && i == 0) continue;
            if (!_owner.Options[i].StartsWith(prefix, StringComparison.CurrentCultureIgnoreCase)) continue;
            Highlight = i;
            _list.ScrollIntoView(i);
            return;
        }
    }

    public void Destroy()
    {
        _list.Owner.Destroy();
        _blocker.Destroy();
    }

    private void Move(int by)
    {
        Highlight = Math.Clamp(Highlight + by, 0, Math.Max(0, _owner.Options.Count - 1));
        _list.ScrollIntoView(Highlight);
    }

    private sealed class PopupBlocker(Dropdown owner) : Selectable
    {
        public override string Kind => "DropdownBlocker";

        protected override void Awake() => Navigable = false;

        protected internal override void OnClick(System.Numerics.Vector2 position) => owner.Hide();
    }

    private sealed class DropdownItem(Dropdown owner, int index, DropdownPopup popup) : Selectable
    {
        public override string Kind => "DropdownOption";

        public override string? ShownText => index < owner.Options.Count ? owner.Options[index] : null;

        protected override void Awake() => Navigable = false;

        protected internal override void OnClick(System.Numerics.Vector2 position) => owner.Pick(index);

        // One marked row: the pointer and the arrow keys move the same highlight.
        protected internal override void OnPointerEnter() => popup.Highlight = index;

        protected internal override void Draw(IRenderer renderer, ITextMeasurer measurer)
        {
            if (index == owner.Value) renderer.FillRect(Rect, Theme.Teal.WithAlpha(36));
            if (index == popup.Highlight || State == SelectionState.Pressed)
                renderer.FillRect(Rect, Theme.Navy.WithAlpha(State == SelectionState.Pressed ? (byte)40 : (byte)20));
        }

        protected internal override void DrawOver(IRenderer renderer, ITextMeasurer measurer) { }
    }
}
