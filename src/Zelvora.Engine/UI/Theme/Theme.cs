using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>The app's palette, type sizes and shapes; every widget's default look comes from here.</summary>
public static class Theme
{
    public static readonly Color Navy = Color.FromHex("#14213D");
    public static readonly Color Teal = Color.FromHex("#14B8A6");
    public static readonly Color Amber = Color.FromHex("#F59E0B");
    public static readonly Color OffWhite = Color.FromHex("#F8FAFC");
    public static readonly Color Slate = Color.FromHex("#64748B");
    public static readonly Color Red = Color.FromHex("#EF4444");
    public static readonly Color Surface = Color.White;

    /// <summary>The pale red under an error message.</summary>
    public static readonly Color ErrorSurface = Color.FromHex("#FEF2F2");

    /// <summary>Hairlines and the borders of idle inputs.</summary>
    public static readonly Color Line = Color.FromHex("#CBD5E1");

    /// <summary>What dims the screen behind modal windows and the busy panel.</summary>
    public static readonly Color Dim = Navy.WithAlpha(140);

    public static readonly Color Shadow = Navy.WithAlpha(28);

    public const float Caption = 34, Body = 44, Title = 56, Countdown = 80;
    public const float Radius = 24;
    public const float Grid = 8;
    public const float ButtonHeight = 120;
    public const float InputHeight = 120;
    public const float Margin = 48;
    public const float FocusRing = 6;
    public const float ShadowBlur = 24;

    /// <summary>Rounds a length up to the next step of the layout grid, so heights taken from text keep later rows on it.</summary>
    public static float OnGrid(float v) => MathF.Ceiling((v / Grid) - 0.001f) * Grid;

    /// <summary>The fill of a control in <paramref name="state"/> whose idle colour is <paramref name="normal"/>.</summary>
    public static Color StateColor(Color normal, SelectionState state) => state switch
    {
        // Light fills darken on hover, dark ones lighten, so the change shows on white buttons too.
        SelectionState.Hover => IsLight(normal) ? Color.Lerp(normal, Navy, 0.08f) : Color.Lerp(normal, Color.White, 0.15f),
        SelectionState.Pressed => Color.Lerp(normal, Navy, 0.25f),
        SelectionState.Disabled => Color.Lerp(normal, Line, 0.7f),
        _ => normal,
    };

    private static bool IsLight(Color c) => (c.R * 0.299f) + (c.G * 0.587f) + (c.B * 0.114f) > 200;
}

public enum SelectionState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
