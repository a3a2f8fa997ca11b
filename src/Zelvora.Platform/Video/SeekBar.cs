using System.Numerics;
using Zelvora.Engine.Input;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.Platform.Video;

/// <summary>
/// A player's progress bar: the played part filled, a knob at the point. A click moves the point there; a drag
/// moves the knob with the pointer and seeks where it is let go. Keys are left to the controls around it.
/// </summary>
public sealed class SeekBar : Selectable, IDragHandler
{
    public const float TrackHeight = 16, KnobRadius = 24;

    private float _fraction;
    private float? _dragged;

    /// <summary>The point shown, 0 to 1 of the whole.</summary>
    public float Fraction
    {
        get => _dragged ?? _fraction;
        set => _fraction = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    public bool IsDragging => _dragged != null;

    /// <summary>The user asked for this point, 0 to 1.</summary>
    public event Action<float>? Seeked;

    public override string Kind => "SeekBar";

    public override string? ShownText => Fraction.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnClick(Vector2 position) => Seek(At(position));

    public void OnBeginDrag(Vector2 position) => _dragged = At(position);

    public void OnDrag(Vector2 position, Vector2 delta) => _dragged = At(position);

    public void OnEndDrag(Vector2 position)
    {
        _dragged = null;
        Seek(At(position));
    }

    public bool TakesDrag(Vector2 delta) => Math.Abs(delta.X) >= Math.Abs(delta.Y);

    // Space and Enter must not seek to the middle as a click would; the controls take them.
    public override bool OnKey(InputEvent key, InputState input) => false;

    private void Seek(float fraction)
    {
        if (!Interactable) return;
        _fraction = fraction;
        Seeked?.Invoke(fraction);
    }

    private float At(Vector2 position)
    {
        float inset = KnobRadius * WorldScale;
        float width = Rect.Width - (2 * inset);
        return width <= 0 ? 0 : Math.Clamp((position.X - Rect.X - inset) / width, 0, 1);
    }

    protected override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        float s = WorldScale;
        float inset = KnobRadius * s;
        float height = TrackHeight * s;
        var track = new Rect(Rect.X + inset, Rect.CenterY - (height / 2), Math.Max(0, Rect.Width - (2 * inset)), height);
        renderer.FillRect(track, Theme.Line, height / 2);
        var played = track with { Width = track.Width * Fraction };
        if (played.Width > 0) renderer.FillRect(played, Interactable ? Theme.Teal : Theme.Slate, height / 2);
        float radius = (IsPressed || IsDragging || IsHovered ? KnobRadius * 1.2f : KnobRadius) * s;
        renderer.FillCircle(new Vector2(played.Right, track.CenterY), radius, Interactable ? Theme.Teal : Theme.Slate);
    }
}
