using System.Numerics;
using Zelvora.Engine.Input;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

public enum ContentType
{
    Standard,

    /// <summary>Shown as dots; never copied or cut to the clipboard.</summary>
    Password,

    /// <summary>No white space: typed or pasted spaces and line breaks are dropped.</summary>
    Email,
}

/// <summary>
/// One line of editable text with a label above the box and a placeholder inside it. Keys while focused: arrows,
/// Home and End (Shift extends the selection, Ctrl moves by words), Backspace and Delete, Ctrl+A, Ctrl+C, Ctrl+X and
/// Ctrl+V through the input layer's clipboard, Enter submits (and clicks <see cref="SubmitButton"/>); the pointer
/// places the caret and a drag selects. Typed text may be in any script.
/// </summary>
public sealed partial class InputField : Selectable, ITextInput, IDragHandler
{
    public const float LabelHeight = 48, LabelGap = 8, TextInset = 32;

    private TextEditor _editor = new();
    private float _scrollX;
    private double _lastEdit;

    public string Placeholder { get; set; } = "";

    /// <summary>The caption above the box; empty for a field without one (the box then fills the element).</summary>
    public string Label { get; set; } = "";

    public ContentType ContentType { get; set; }
    public float FontSize { get; set; } = Theme.Body;

    /// <summary>Text elements allowed; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _editor.CharacterLimit;
        set => _editor.CharacterLimit = value;
    }

    /// <summary>
    /// Several lines: the text wraps inside the box, Enter starts a new line, Up and Down move between lines and
    /// Ctrl+Enter submits. A password field stays on one line.
    /// </summary>
    public bool MultiLine { get; set; }

    /// <summary>The direction of the text; by default each paragraph takes it from its first strong letter (an empty field from its placeholder).</summary>
    public TextDirection Direction { get; set; }

    private bool IsMultiLine => MultiLine && ContentType != ContentType.Password;

    /// <summary>Clicked when Enter (Ctrl+Enter in a multi-line field) is pressed in the field, so a form submits from the keyboard.</summary>
    public Button? SubmitButton { get; set; }

    /// <summary>Shows the field in the error colour (a validation message elsewhere says why).</summary>
    public bool HasError { get; set; }

    public event Action<string>? ValueChanged;

    /// <summary>Enter was pressed; carries the text.</summary>
    public event Action<string>? Submitted;

    /// <summary>The field lost focus; carries the text.</summary>
    public event Action<string>? EndEdit;

    public string Text
    {
        get => _editor.Text;
        set
        {
            var v = Filter(value ?? "");
            if (v == _editor.Text) return;
            _editor.Text = v;
            _editor.End(false);
            ValueChanged?.Invoke(v);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _editor.Text = Filter(value ?? "");
        _editor.End(false);
    }

    public int CaretPosition => _editor.Caret;
    public int SelectionStart => _editor.SelectionStart;
    public int SelectionEnd => _editor.SelectionEnd;
    public string SelectedText => _editor.SelectedText;

    public void Select(int start, int end)
    {
        _editor.SetCaret(start, false);
        _editor.SetCaret(end, true);
    }

    /// <summary>What the box shows: the text, or dots for a password.</summary>
    public string DisplayText => ContentType == ContentType.Password ? Mask(_editor.Text) : _editor.Text;

    public override string? ShownText => DisplayText;

    /// <summary>The box the user types into, below the label.</summary>
    public Rect Box => Label.Length == 0 ? Rect : new Rect(Rect.X, Rect.Y + ((LabelHeight + LabelGap) * WorldScale), Rect.Width, Math.Max(0, Rect.Height - ((LabelHeight + LabelGap) * WorldScale)));

    protected override bool AlwaysShowsFocus => true;

    public void InsertText(string text)
    {
        var s = Filter(IsMultiLine ? text.Replace("\r\n", "\n").Replace('\r', '\n') : text.Replace("\r", "").Replace("\n", ""));
        if (s.Length == 0) return;
        Edit(_editor.Insert(s));
    }

    public override bool OnKey(InputEvent key, InputState input)
    {
        bool shift = key.Shift, ctrl = key.Control;
        switch (key.Key)
        {
            case Key.Left: MoveVisually(toRight: false, shift, ctrl); break;
            case Key.Right: MoveVisually(toRight: true, shift, ctrl); break;
            case Key.Home when IsMultiLine && !ctrl: RowEdge(start: true, shift); break;
            case Key.End when IsMultiLine && !ctrl: RowEdge(start: false, shift); break;
            case Key.Home: _editor.Home(shift); break;
            case Key.End: _editor.End(shift); break;
            case Key.Backspace: Edit(_editor.Backspace(ctrl)); break;
            case Key.Delete: Edit(_editor.Delete(ctrl)); break;
            case Key.A when ctrl: _editor.SelectAll(); break;
            case Key.C when ctrl: Copy(input.Clipboard, cut: false); break;
            case Key.X when ctrl: Copy(input.Clipboard, cut: true); break;
            case Key.V when ctrl: InsertText(input.Clipboard.GetText() ?? ""); break;
            case Key.Up when IsMultiLine: MoveVertically(-1, shift); break;
            case Key.Down when IsMultiLine: MoveVertically(1, shift); break;
            case Key.Enter or Key.KeypadEnter when IsMultiLine && !ctrl: InsertText("\n"); break;
            case Key.Enter or Key.KeypadEnter when !key.Repeat:
                Submitted?.Invoke(Text);
                SubmitButton?.Click();
                break;
            default:
                return false;
        }
        _lastEdit = Clock;
        return true;
    }

    /// <summary>Presses closer together than this, at about the same place, count as a double or triple click.</summary>
    public const double MultiClickSeconds = 0.4;

    private int _clicks;
    private Vector2 _lastPress = new(float.NaN);
    private double _lastPressTime = double.NegativeInfinity;

    protected internal override void OnPointerDown(Vector2 position, KeyModifiers modifiers)
    {
        double now = Clock;
        _clicks = now - _lastPressTime <= MultiClickSeconds && Vector2.Distance(position, _lastPress) < PointerRouter.DragThreshold ? _clicks + 1 : 1;
        _lastPress = position;
        _lastPressTime = now;
        _lastEdit = now;
        int at = IndexAt(position);
        if (_clicks == 2) _editor.SelectWord(at);
        else if (_clicks >= 3) _editor.SelectAll();
        else _editor.SetCaret(at, (modifiers & KeyModifiers.Shift) != 0);
    }

    public void OnBeginDrag(Vector2 position) { }

    public void OnDrag(Vector2 position, Vector2 delta)
    {
        _editor.SetCaret(IndexAt(position), extend: true);
        _lastEdit = Clock;
    }

    public void OnEndDrag(Vector2 position) { }

    protected internal override void OnFocus() => _lastEdit = Clock;

    protected override void OnCloned()
    {
        base.OnCloned();
        _editor = _editor.Copy();
    }

    protected internal override void OnBlur()
    {
        _editor.SetCaret(_editor.Caret, false);
        EndEdit?.Invoke(Text);
    }

    private void Copy(IClipboard clipboard, bool cut)
    {
        // A password never leaves the field: copying or cutting it would put it where any program can read it.
        if (!_editor.HasSelection || ContentType == ContentType.Password) return;
        clipboard.SetText(_editor.SelectedText);
        if (cut) Edit(_editor.Insert(""));
    }

    private void Edit(bool changed)
    {
        _lastEdit = Clock;
        if (changed) ValueChanged?.Invoke(_editor.Text);
    }

    private string Filter(string s) => ContentType == ContentType.Email ? string.Concat(s.Where(c => !char.IsWhiteSpace(c))) : s;

    private double Clock => Owner?.Scene?.Engine?.Clock.UnscaledTime ?? 0;

    private static string Mask(string s) => new('•', TextEditor.Elements(s));
}
