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

    /// <summary>For dark headers: a light outline and caption over the header's colour.</summary>
    OnDark,
}

/// <summary>A pressable control; <see cref="Clicked"/> fires on a click, Enter or Space while focused. Its caption is a child <see cref="Text"/>.</summary>
public sealed class Button : Selectable
{
    public ButtonStyle Style { get; set; } = ButtonStyle.Primary;
    public float CornerRadius { get; set; } = Theme.Radius;

    /// <summary>Overrides the style's fill.</summary>
    public Color? Color { get; set; }

    /// <summary>Overrides the colour of the caption and the icon (a selected tab, say) while the button is usable.</summary>
    public Color? Ink { get; set; }

    public event Action? Clicked;

    public Text? CaptionText => Owner.GetComponentInChildren<Text>();

    /// <summary>The icon beside the caption (or alone, for a button without one), coloured like the caption.</summary>
    public Icon? IconElement => Owner.Find(IconName)?.GetComponent<Icon>();

    public const string IconName = "Icon";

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
            case ButtonStyle.OnDark:
                if (state is SelectionState.Hover or SelectionState.Pressed)
                    renderer.FillRect(Rect, Rendering.Color.White.WithAlpha(state == SelectionState.Pressed ? (byte)56 : (byte)28), radius);
                renderer.StrokeRect(Rect, state == SelectionState.Disabled ? Theme.Slate : Theme.OffWhite.WithAlpha(200), 3 * WorldScale, radius);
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
        var ink = CaptionColor(State);
        if (caption != null) caption.Color = ink;
        if (IconElement is { } icon)
        {
            icon.Color = ink;
            if (!icon.IgnoreLayout) PlaceIcon(icon, caption, measurer);
        }
    }

    /// <summary>The icon and the caption's one line side by side, centred together; a caption that needs more room keeps the rest of the button.</summary>
    private void PlaceIcon(Icon icon, Text? caption, ITextMeasurer measurer)
    {
        float s = Math.Max(WorldScale, 0.0001f);
        float h = Rect.Height / s, w = Rect.Width / s;
        float side = Theme.OnGrid(Math.Min(h * 0.45f, 56));
        float gap = Theme.Grid * 2, pad = Theme.Grid * 2;
        if (caption == null || caption.Value.Length == 0 || !caption.Owner.ActiveSelf)
        {
            icon.Place(new System.Numerics.Vector2(0.5f, 0.5f), 0, 0, side, side);
            return;
        }
        float text = measurer.Measure(caption.Value, caption.FontSize * s).X / s;
        float group = side + gap + text;
        float left = group <= w - (2 * pad) ? (w - group) / 2 : pad;
        icon.Place(new System.Numerics.Vector2(0, 0.5f), left, 0, side, side);
        caption.Align = TextAlign.Left;
        caption.Stretch(left + side + gap, 0, pad, 0);
    }

    private Rendering.Color CaptionColor(SelectionState state) => state == SelectionState.Disabled
        ? Theme.Slate
        : Ink ?? Style switch
        {
            ButtonStyle.Primary or ButtonStyle.Danger => Rendering.Color.White,
            ButtonStyle.OnDark => Theme.OffWhite,
            _ => Theme.Navy,
        };
}
