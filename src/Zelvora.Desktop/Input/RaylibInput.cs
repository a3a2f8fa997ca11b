using System.Numerics;
using System.Text;
using Raylib_cs;
using Zelvora.Desktop.Rendering;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Input;
using Zelvora.Engine.Timing;

namespace Zelvora.Desktop.Input;

/// <summary>
/// Reports what Raylib saw since the last frame to the engine's input, pointer positions in canvas units. Runs before
/// the engine's tick, so the input phase of that tick sees this frame's events.
/// </summary>
public sealed class RaylibInput
{
    private readonly WindowViewport _viewport;
    private readonly InputState _input;
    private readonly FrameDemand? _frames;
    private readonly bool _edges, _strokes;
    private readonly HashSet<Key> _held = new();
    private Vector2 _lastPointer = new(float.NaN);

    /// <param name="frames">Asked for the next frame when a click's release has to wait for it.</param>
    public RaylibInput(WindowViewport viewport, InputState input, FrameDemand? frames = null, Log? log = null)
    {
        _viewport = viewport;
        _input = input;
        _frames = frames;
        _edges = log != null && ButtonEdges.TryInstall(log);
        _strokes = log != null && Keystrokes.TryInstall(log);
    }

    public void Report()
    {
        var pointer = _viewport.ToCanvas(Raylib.GetMousePosition());
        if (pointer != _lastPointer)
        {
            _lastPointer = pointer;
            _input.MovePointer(pointer);
        }
        if (_edges) ReportButtonEdges();
        else
        {
            foreach (var (button, code) in KeyMap.Buttons)
            {
                if (Raylib.IsMouseButtonPressed(code)) _input.PressButton(button);
                if (Raylib.IsMouseButtonReleased(code)) _input.ReleaseButton(button);
            }
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) _input.Scroll(wheel);
        if (_strokes) ReportStrokes();
        else
        {
            ReportKeys();
            ReportText();
        }
    }

    // Keys and characters interleaved as they were typed, each key with the modifiers held when it went down, however
    // many came since the last frame.
    private void ReportStrokes()
    {
        var typed = new StringBuilder();
        while (Keystrokes.TryTake(out var stroke))
        {
            if (stroke.Char != 0)
            {
                AppendTyped(typed, stroke.Char);
                continue;
            }
            if (!KeyMap.ByCode.TryGetValue((KeyboardKey)stroke.Key, out var key)) continue;
            FlushTyped(typed);
            if (stroke.Down) _input.PressKey(key, stroke.Modifiers);
            else _input.ReleaseKey(key);
        }
        FlushTyped(typed);
    }

    // Each edge in the order it came; once a button is pressed in this frame, what follows waits for the next frame,
    // so a press and release between two frames reads as a press now and a release in the frame after.
    private void ReportButtonEdges()
    {
        var pressed = new HashSet<int>();
        while (ButtonEdges.TryTake(out var edge))
        {
            if (pressed.Contains(edge.Button))
            {
                ButtonEdges.PutBack([edge]);
                _frames?.Request();
                return;
            }
            foreach (var (button, code) in KeyMap.Buttons)
            {
                if ((int)code != edge.Button) continue;
                if (edge.Down) _input.PressButton(button);
                else _input.ReleaseButton(button);
            }
            if (edge.Down) pressed.Add(edge.Button);
        }
    }

    private void ReportKeys()
    {
        // Presses come from Raylib's queue, in the order they happened: a key tapped within one frame is not lost,
        // and Ctrl pressed just before V in the same frame still reaches the UI first.
        for (var code = (KeyboardKey)Raylib.GetKeyPressed(); code != KeyboardKey.Null; code = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (KeyMap.ByCode.TryGetValue(code, out var key) && _held.Add(key)) _input.PressKey(key);
        }
        foreach (var (key, code) in KeyMap.Keys)
        {
            if (_held.Contains(key) && !Raylib.IsKeyDown(code) && _held.Remove(key)) _input.ReleaseKey(key);
        }
    }

    private void ReportText()
    {
        var typed = new StringBuilder();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) AppendTyped(typed, cp);
        FlushTyped(typed);
    }

    private static void AppendTyped(StringBuilder typed, int cp)
    {
        // Control characters come through as keys (Enter, Tab, Backspace), not as text.
        if (cp >= 0x20 && cp != 0x7F && Rune.IsValid(cp)) typed.Append(char.ConvertFromUtf32(cp));
    }

    private void FlushTyped(StringBuilder typed)
    {
        if (typed.Length == 0) return;
        _input.TypeText(typed.ToString());
        typed.Clear();
    }
}
