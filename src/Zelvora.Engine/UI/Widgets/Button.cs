using System.Numerics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

public enum ButtonStyle
{
    /// <summary>Teal fill, white caption: the screen's main action.</summary>
    Primary,

    /// <summary>White fill with a navy outline.</summary>
    Secondary,

    /// <summary>Red fill for destructive actions.</summary>
    Danger,

    /// <summary>No fill: a link-like caption.</summary>
    Plain,
}

/// <summary>A pressable control; <see cref="Clicked"/> fires on a click, Enter or Space while focused. Its caption is a child <see cref="Text"/>.</summary>
public sealed class Button : Selectable
{
    public ButtonStyle Style { get; set; } = ButtonStyle.Primary;
    public float CornerRadius { get; set; } = Theme.Radius;

    /// <summary>Overrides the style's fill.</summary>
    public Color? Color { get; set; }

    public event Action? Clicked;

    public Text? CaptionText => Owner.GetComponentInChildren<Text>();

    public override string? ShownText => CaptionText?.Value;

    /// <summary>Clicks the button as the user would; for keyboard shortcuts of the app. Does nothing while not interactable.</summary>
    public void Click()
    {
        if (Interactable && IsShown) Clicked?.Invoke();
    }

    protected internal override void OnClick(Vector2 position) => Click();

    protected internal override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        float radius = CornerRadius * WorldScale;
        var state = State;
        switch (Style)
        {
            case ButtonStyle.Primary:
            case ButtonStyle.Danger:
                var fill = Color ?? (Style == ButtonStyle.Danger ? Theme.Red : Theme.Teal);
                renderer.FillRect(Rect, Theme.StateColor(fill, state), radius);
                break;
            case ButtonStyle.Secondary:
                renderer.FillRect(Rect, Theme.StateColor(Color ?? Theme.Surface, state), radius);
                renderer.StrokeRect(Rect, state == SelectionState.Disabled ? Theme.Line : Theme.Navy, 3 * WorldScale, radius);
                break;
            default:
                if (state is SelectionState.Hover or SelectionState.Pressed)
                    renderer.FillRect(Rect, Theme.Navy.WithAlpha(state == SelectionState.Pressed ? (byte)40 : (byte)20), radius);
                break;
        }
    }

    protected internal override void OnLayout(ITextMeasurer measurer)
    {
        var caption = CaptionText;
        if (caption != null) caption.Color = CaptionColor(State);
    }

    private Rendering.Color CaptionColor(SelectionState state) => state == SelectionState.Disabled
        ? Theme.Slate
        : Style is ButtonStyle.Primary or ButtonStyle.Danger ? Rendering.Color.White : Theme.Navy;
}
