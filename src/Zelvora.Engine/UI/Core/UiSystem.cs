using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// The engine's UI: the enabled canvases, keyboard focus, open popups and modal windows. In the input phase it lays out
/// and routes the frame's input; in the late phase it lays out again (app logic may have changed the tree) and draws
/// through the registered <see cref="IRenderer"/>, if any.
/// </summary>
public sealed class UiSystem
{
    private static readonly Rect Whole = new(0, 0, CanvasViewport.Width, CanvasViewport.Height);
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly ApproximateTextMeasurer _fallbackMeasurer = new();
    private readonly PointerRouter _pointer;
    private readonly KeyboardRouter _keyboard;
    private readonly List<IPopup> _popups = new();
    private readonly List<ModalWindow> _modals = new();

    private UiSystem(GameEngine engine)
    {
        _engine = engine;
        _pointer = new PointerRouter(this);
        _keyboard = new KeyboardRouter(this);
        engine.InputPhase += OnInputPhase;
        engine.LatePhase += OnLatePhase;
    }

    public static UiSystem For(GameEngine engine)
    {
        var ui = engine.Services.TryGet<UiSystem>();
        if (ui == null)
        {
            ui = new UiSystem(engine);
            engine.Services.Set(ui);
        }
        return ui;
    }

    public GameEngine Engine => _engine;

    /// <summary>Enabled canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public ITextMeasurer Measurer => _engine.Services.TryGet<ITextMeasurer>() ?? _fallbackMeasurer;

    public Selectable? Focused { get; private set; }

    /// <summary>The topmost element under the pointer after this frame's input.</summary>
    public UIElement? Hovered { get; internal set; }

    public IReadOnlyList<ModalWindow> OpenModals => _modals;

    public CanvasViewport Viewport => CanvasViewport.ForWindow(_engine.Screen.Width, _engine.Screen.Height);

    public void Focus(Selectable? control, bool byKeyboard = false)
    {
        if (control is { IsUsable: false }) control = null;
        if (Focused == control)
        {
            if (control != null) control.FocusedByKeyboard = byKeyboard;
            return;
        }
        var old = Focused;
        Focused = control;
        if (old != null)
        {
            old.IsFocused = false;
            old.FocusedByKeyboard = false;
            old.OnBlur();
        }
        if (control != null)
        {
            control.IsFocused = true;
            control.FocusedByKeyboard = byKeyboard;
            control.OnFocus();
            if (byKeyboard) BringIntoView(control);
        }
    }

    /// <summary>Scrolls the views around <paramref name="element"/> so it can be seen: the page it is on, and its place in a scrolled list.</summary>
    public void BringIntoView(UIElement element)
    {
        UIElement child = element;
        for (var p = element.ParentElement; p != null; child = p, p = p.ParentElement)
        {
            if (p is ScrollView view) view.ScrollIntoView(element);
            else if (p is ScrollSnap snap) snap.GoToPage(snap.PageIndexOf(child));
        }
    }

    /// <summary>Lays out every canvas now; tests and the inspector call it to read rectangles without waiting for a frame.</summary>
    public void LayoutAll()
    {
        var m = Measurer;
        foreach (var c in _canvases.ToArray()) TreeWalk.Layout(c.Owner, Whole, 1, m);
    }

    public void Draw(IRenderer renderer)
    {
        var m = Measurer;
        foreach (var c in _canvases.ToArray()) TreeWalk.Draw(c.Owner, renderer, m, Whole);
    }

    /// <summary>The topmost element that takes pointer hits at a canvas point.</summary>
    public UIElement? HitTest(Vector2 canvasPoint)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = TreeWalk.Hit(_canvases[i].Owner, canvasPoint, Whole);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every shown element in drawing order.</summary>
    public IEnumerable<UIElement> ShownElements()
    {
        foreach (var c in _canvases.ToArray())
        {
            foreach (var o in c.Owner.DescendantsAndSelf())
            {
                if (!o.ActiveInHierarchy) continue;
                var e = o.GetComponent<UIElement>();
                if (e != null) yield return e;
            }
        }
    }

    internal void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        // Stable: canvases of equal order keep the order they were enabled in.
        var sorted = _canvases.OrderBy(c => c.SortOrder).ToList();
        _canvases.Clear();
        _canvases.AddRange(sorted);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    internal void PopupOpened(IPopup popup)
    {
        _popups.Remove(popup);
        _popups.Add(popup);
    }

    internal void PopupClosed(IPopup popup) => _popups.Remove(popup);

    internal IPopup? TopPopup()
    {
        _popups.RemoveAll(p => !p.IsOpen);
        return _popups.Count > 0 ? _popups[^1] : null;
    }

    internal void ModalOpened(ModalWindow modal)
    {
        _modals.Remove(modal);
        _modals.Add(modal);
        // Enter must not press a control the window now covers.
        if (Focused != null && !Focused.Owner.IsUnder(modal.Owner)) Focus(null);
    }

    internal void ModalClosed(ModalWindow modal) => _modals.Remove(modal);

    internal ModalWindow? TopModal()
    {
        _modals.RemoveAll(m => !m.IsOpen || m.IsDestroyed || !m.IsShown);
        return _modals.Count > 0 ? _modals[^1] : null;
    }

    private void OnInputPhase()
    {
        if (Focused is { IsUsable: false }) Focus(null);
        LayoutAll();
        var input = _engine.Input;
        foreach (var e in input.Events)
        {
            _pointer.Handle(e);
            _keyboard.Handle(e, input);
        }
        _pointer.UpdateHover(input.PointerPosition);
    }

    private void OnLatePhase()
    {
        LayoutAll();
        var renderer = _engine.Services.TryGet<IRenderer>();
        if (renderer != null) Draw(renderer);
    }
}
