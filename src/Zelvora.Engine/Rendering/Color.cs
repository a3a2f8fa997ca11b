/*
 * Holds a colour as four bytes and derives new values from hex text, a changed alpha or a blend of
 * two colours.
 */
namespace Zelvora.Engine.Rendering;

/// <summary>An sRGB colour with alpha, 8 bits a channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8)) throw new FormatException($"Not a colour: {hex}");
        // Here i is a character offset, two digits a channel: "#FF8000" gives 255, 128, 0 and
        // alpha 255.
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return new Color(P(0), P(2), P(4), h.Length == 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(byte a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Bytes widen to int, so falling channels work: 200 to 100 at 0.25 gives 175.
        byte L(byte x, byte y) => (byte)Math.Round(x + ((y - x) * t));
        return new Color(L(a.R, b.R), L(a.G, b.G), L(a.B, b.B), L(a.A, b.A));
    }

    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);
}
