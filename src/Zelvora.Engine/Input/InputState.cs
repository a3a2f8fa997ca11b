using System.Numerics;
using Zelvora.Engine.UI;

namespace Zelvora.Engine.Input;

/// <summary>
/// The user's input for one frame.
/// Host contract: between frames the desktop window (or a test) reports what happened — <see cref="MovePointer"/> or
/// <see cref="MovePointerInWindow"/>, <see cref="PressButton"/>/<see cref="ReleaseButton"/>, <see cref="Scroll"/>,
/// <see cref="PressKey"/>/<see cref="ReleaseKey"/> (only real transitions; repeats of a held key are made here from the
/// engine's clock) and <see cref="TypeText"/> for the characters the keyboard layout produced — and installs the system
/// <see cref="Clipboard"/>. At the start of the next frame the reports become that frame's state, which the UI toolkit
/// reads in the input phase and app code polls in its updates (for example <see cref="BackReleased"/>).
/// </summary>
public sealed class InputState
{
    /// <summary>Delay before a held key starts repeating, and the time between repeats.</summary>
    public const double RepeatDelay = 0.45, RepeatInterval = 1.0 / 30;

    private readonly GameEngine _engine;
    // Each with whether the host said which modifiers went with it.
    private readonly List<(InputEvent Event, bool ModifiersKnown)> _queued = new();
    private readonly List<InputEvent> _frame = new();
    private readonly HashSet<Key> _held = new();
    private readonly Dictionary<Key, double> _nextRepeat = new();
    private readonly HashSet<Key> _down = new(), _pressed = new(), _released = new();
    private readonly HashSet<PointerButton> _buttonsHeld = new(), _buttonsDown = new(), _buttonsPressed = new(), _buttonsReleased = new();
    private readonly object _gate = new();
    private Vector2 _queuedPointer;
    private bool _backConsumed;

    internal InputState(GameEngine engine)
    {
        _engine = engine;
        engine.InputPhase += BeginFrame;
    }

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    // ---- what the host reports between frames ----

    public void MovePointer(Vector2 canvasPosition) => Enqueue(new InputEvent(InputEventKind.PointerMove, canvasPosition), p => _queuedPointer = canvasPosition);

    /// <summary>Moves the pointer to a window pixel, mapped through the letterboxed canvas of the current window size.</summary>
    public void MovePointerInWindow(float x, float y)
        => MovePointer(CanvasViewport.ForWindow(_engine.Screen.Width, _engine.Screen.Height).ToCanvas(x, y));

    public void PressButton(PointerButton button = PointerButton.Left) => Enqueue(InputEventKind.ButtonDown, button: button);

    public void ReleaseButton(PointerButton button = PointerButton.Left) => Enqueue(InputEventKind.ButtonUp, button: button);

    /// <summary>Wheel notches; positive turns away from the user.</summary>
    public void Scroll(float notches) => Enqueue(InputEventKind.Wheel, wheel: notches);

    public void PressKey(Key key) => Enqueue(InputEventKind.KeyDown, key: key);

    /// <summary>
    /// A key press with the modifiers held at that moment, for a host that reports every key in order as it happened:
    /// Shift released between two arrow keys of one frame then extends the selection with the first only.
    /// </summary>
    public void PressKey(Key key, KeyModifiers modifiers)
        => Enqueue(new InputEvent(InputEventKind.KeyDown, default, Key: key, Modifiers: modifiers), null, modifiersKnown: true);

    public void ReleaseKey(Key key) => Enqueue(InputEventKind.KeyUp, key: key);

    /// <summary>Characters typed, as the keyboard layout produced them (any script).</summary>
    public void TypeText(string text)
    {
        if (!string.IsNullOrEmpty(text)) Enqueue(InputEventKind.Text, text: text);
    }

    // ---- this frame's state ----

    /// <summary>Everything that happened this frame, in order; key repeats of held keys are included.</summary>
    public IReadOnlyList<InputEvent> Events => _frame;

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    public float WheelDelta { get; private set; }

    public string TypedText { get; private set; } = "";

    public bool IsButtonDown(PointerButton b) => _buttonsHeld.Contains(b);

    public bool WasButtonPressed(PointerButton b) => _buttonsPressed.Contains(b);

    public bool WasButtonReleased(PointerButton b) => _buttonsReleased.Contains(b);

    public bool IsKeyDown(Key key) => _held.Contains(key);

    /// <summary>True in the frame the key went down (not for repeats).</summary>
    public bool GetKeyDown(Key key) => _down.Contains(key);

    /// <summary>True in the frame the key went down or repeated.</summary>
    public bool GetKeyPressed(Key key) => _pressed.Contains(key);

    /// <summary>True in the frame the key was released.</summary>
    public bool GetKeyUp(Key key) => _released.Contains(key);

    public bool Shift => IsKeyDown(Key.LeftShift) || IsKeyDown(Key.RightShift);

    public bool Control => IsKeyDown(Key.LeftControl) || IsKeyDown(Key.RightControl);

    /// <summary>The back key (Escape or the mouse back button) was released this frame and no popup took it.</summary>
    public bool BackReleased => !_backConsumed && (GetKeyUp(Key.Escape) || WasButtonReleased(PointerButton.Back));

    /// <summary>The UI toolkit calls this when the back key closed a popup, so screens behind do not react to it too.</summary>
    public void ConsumeBack() => _backConsumed = true;

    private void Enqueue(InputEventKind kind, PointerButton button = PointerButton.Left, Key key = Key.None, float wheel = 0, string text = "")
        => Enqueue(new InputEvent(kind, default, button, key, false, wheel, text), null);

    private void Enqueue(InputEvent e, Action<InputEvent>? apply, bool modifiersKnown = false)
    {
        // The host may report from its own thread (clipboard or IME callbacks); the frame reads under the same lock.
        lock (_gate)
        {
            apply?.Invoke(e);
            _queued.Add((e.Kind == InputEventKind.PointerMove ? e : e with { Position = _queuedPointer }, modifiersKnown));
        }
    }

    private static KeyModifiers ModifierOf(Key key) => key switch
    {
        Key.LeftShift or Key.RightShift => KeyModifiers.Shift,
        Key.LeftControl or Key.RightControl => KeyModifiers.Control,
        Key.LeftAlt or Key.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    private static KeyModifiers Modifiers(IEnumerable<Key> held)
    {
        var m = KeyModifiers.None;
        foreach (var k in held) m |= ModifierOf(k);
        return m;
    }

    private void BeginFrame()
    {
        _frame.Clear();
        _down.Clear();
        _pressed.Clear();
        _released.Clear();
        _buttonsPressed.Clear();
        _buttonsReleased.Clear();
        _backConsumed = false;
        WheelDelta = 0;
        var typed = new System.Text.StringBuilder();
        (InputEvent Event, bool ModifiersKnown)[] queued;
        lock (_gate)
        {
            queued = _queued.ToArray();
            _queued.Clear();
        }
        double now = _engine.Clock.UnscaledTime;
        // Unless the host said otherwise, a modifier held at any moment of the frame goes with the frame's presses: a
        // quick Ctrl+A can arrive with both keys down and up again between two frames, in whatever order the window
        // system listed them.
        var frameModifiers = Modifiers(_held);
        foreach (var (e, _) in queued)
        {
            if (e.Kind == InputEventKind.KeyDown) frameModifiers |= ModifierOf(e.Key);
        }
        foreach (var (raw, modifiersKnown) in queued)
        {
            var e = raw.Kind is InputEventKind.KeyDown or InputEventKind.ButtonDown && !modifiersKnown ? raw with { Modifiers = frameModifiers } : raw;
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.ButtonDown:
                    if (!_buttonsHeld.Add(e.Button)) continue;
                    _buttonsPressed.Add(e.Button);
                    break;
                case InputEventKind.ButtonUp:
                    if (!_buttonsHeld.Remove(e.Button)) continue;
                    _buttonsReleased.Add(e.Button);
                    break;
                case InputEventKind.Wheel:
                    WheelDelta += e.Wheel;
                    break;
                case InputEventKind.KeyDown:
                    if (!_held.Add(e.Key)) continue;
                    _down.Add(e.Key);
                    _pressed.Add(e.Key);
                    _nextRepeat[e.Key] = now + RepeatDelay;
                    break;
                case InputEventKind.KeyUp:
                    if (!_held.Remove(e.Key)) continue;
                    _nextRepeat.Remove(e.Key);
                    _released.Add(e.Key);
                    break;
                case InputEventKind.Text:
                    typed.Append(e.Text);
                    break;
            }
            _frame.Add(e);
        }
        foreach (var key in _held)
        {
            if (_down.Contains(key) || !_nextRepeat.TryGetValue(key, out var due) || now < due) continue;
            // One repeat a frame at most: a long stall must not burst a held Backspace through a whole field.
            _nextRepeat[key] = Math.Max(due + RepeatInterval, now);
            _pressed.Add(key);
            _frame.Add(new InputEvent(InputEventKind.KeyDown, PointerPosition, Key: key, Repeat: true, Modifiers: Modifiers(_held)));
        }
        TypedText = typed.ToString();
    }
}
