/*
 * Classifies code points for bidirectional text and recognises paired brackets. Of tests from the
 * most specific rule to the most general: listed characters, European digits, marks and controls,
 * right-to-left blocks, and last the general category. The first match wins, so moving a test
 * changes results. IsBracket is separate and looks up a table built once from the pair list.
 */
using System.Globalization;

namespace Zelvora.Engine.UI;

/// <summary>The bidirectional character types of the Unicode bidirectional algorithm.</summary>
public enum BidiClass : byte
{
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON, LRE, LRO, RLE, RLO, PDF, LRI, RLI, FSI, PDI,
}

/// <summary>
/// The bidirectional type of a code point, from .NET's general categories and the script blocks that read right to
/// left; the runtime keeps the character database's own bidirectional types internal, so the exceptions to the
/// category rule (numbers, separators, the explicit formatting characters) are listed here.
/// </summary>
public static class BidiClasses
{
    /// <summary>
    /// Expects a whole code point, so a surrogate pair must be joined first; a lone surrogate comes
    /// out as L. A value outside 0 to 0x10FFFF that reaches the category lookup makes it throw.
    /// </summary>
    public static BidiClass Of(int cp)
    {
        switch (cp)
        {
            case '\n' or '\r' or 0x1C or 0x1D or 0x1E or 0x85 or 0x2029: return BidiClass.B;
            case '\t' or 0x0B or 0x1F: return BidiClass.S;
            case ' ' or 0x0C or 0x1680 or 0x2028 or 0x205F or 0x3000 or (>= 0x2000 and <= 0x200A): return BidiClass.WS;
            // The formatting characters from here to 0x061C have the general category Format, so
            // without their own cases the later category test would turn them into BN.
            case 0x202A: return BidiClass.LRE;
            case 0x202B: return BidiClass.RLE;
            case 0x202C: return BidiClass.PDF;
            case 0x202D: return BidiClass.LRO;
            case 0x202E: return BidiClass.RLO;
            case 0x2066: return BidiClass.LRI;
            case 0x2067: return BidiClass.RLI;
            case 0x2068: return BidiClass.FSI;
            case 0x2069: return BidiClass.PDI;
            case 0x200E: return BidiClass.L;
            case 0x200F: return BidiClass.R;
            case 0x061C: return BidiClass.AL;
            case '+' or '-' or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D: return BidiClass.ES;
            // The no-break spaces 0xA0 and 0x202F belong here rather than with WS; by category
            // alone they would fall through to ON.
            case ',' or '.' or '/' or ':' or 0xA0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CS;
            case '#' or '$' or '%' or 0xA2 or 0xA3 or 0xA4 or 0xA5 or 0xB0 or 0xB1 or 0x0609 or 0x060A or 0x066A or 0x09F2 or 0x09F3 or 0x0AF1
                or 0x0BF9 or 0x0E3F or 0x17DB or 0x2030 or 0x2031 or 0x2032 or 0x2033 or 0x2034 or 0x212E or 0x2213 or 0xFE5F or 0xFE69 or 0xFE6A
                or 0xFF03 or 0xFF04 or 0xFF05 or 0xFFE0 or 0xFFE1 or 0xFFE5 or 0xFFE6 or (>= 0x20A0 and <= 0x20CF):
                return BidiClass.ET;
            // The digits 0x0660 to 0x0669 lie inside a block that gives AL below, and signs such
            // as 0x0600 are Format characters that would give BN, so both must be caught before
            // those tests.
            case 0x0660 or 0x0661 or 0x0662 or 0x0663 or 0x0664 or 0x0665 or 0x0666 or 0x0667 or 0x0668 or 0x0669 or 0x066B or 0x066C
                or (>= 0x0600 and <= 0x0605) or 0x06DD or 0x0890 or 0x0891 or 0x08E2 or (>= 0x10E60 and <= 0x10E7E):
                return BidiClass.AN;
        }
        // Must precede the block and category tests: 0x06F0 to 0x06F9 would otherwise become AL,
        // and superscripts such as 0xB2 would become ON.
        if (cp is (>= '0' and <= '9') or (>= 0x06F0 and <= 0x06F9) or 0xB2 or 0xB3 or 0xB9 or 0x2070 or (>= 0x2074 and <= 0x2079)
            or (>= 0x2080 and <= 0x2089) or (>= 0x2488 and <= 0x249B) or (>= 0xFF10 and <= 0xFF19) or (>= 0x1D7CE and <= 0x1D7FF))
            return BidiClass.EN;
        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        // Tested before the blocks because right-to-left scripts have marks of their own: the
        // Hebrew point 0x05B0 is NSM, not R.
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return BidiClass.NSM;
        // Catches the controls and format characters not listed above, such as the soft hyphen
        // 0xAD.
        if (category is UnicodeCategory.Control or UnicodeCategory.Format) return BidiClass.BN;
        // Whole blocks are taken, so unassigned code points and punctuation inside them also read
        // as R.
        if (cp is (>= 0x0590 and <= 0x05FF) or (>= 0x07C0 and <= 0x085F) or (>= 0xFB1D and <= 0xFB4F) or (>= 0x10800 and <= 0x10CFF)
            or (>= 0x10D40 and <= 0x10EBF) or (>= 0x10F00 and <= 0x10F2F) or (>= 0x10F70 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EC6F)
            or (>= 0x1ECC0 and <= 0x1ECFF) or (>= 0x1ED50 and <= 0x1EDFF) or (>= 0x1EF00 and <= 0x1EFFF))
            return BidiClass.R;
        // Works like the R blocks, but a few symbols inside these ranges are neutral and are
        // picked out as ON.
        if (cp is (>= 0x0600 and <= 0x07BF) or (>= 0x0860 and <= 0x08FF) or (>= 0xFB50 and <= 0xFDCF) or (>= 0xFDF0 and <= 0xFDFF)
            or (>= 0xFE70 and <= 0xFEFF) or (>= 0x10D00 and <= 0x10D3F) or (>= 0x10EC0 and <= 0x10EFF) or (>= 0x10F30 and <= 0x10F6F)
            or (>= 0x1EC70 and <= 0x1ECBF) or (>= 0x1ED00 and <= 0x1ED4F) or (>= 0x1EE00 and <= 0x1EEFF))
            return cp is 0x0606 or 0x0607 or 0x060E or 0x060F or 0x06DE or 0x06E9 or 0xFD3E or 0xFD3F ? BidiClass.ON : BidiClass.AL;
        // Only characters outside the right-to-left blocks get here. Letters and other scripts'
        // digits give L, as with the Thai digit 0x0E51; punctuation and symbols such as '!' take
        // the default, ON.
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter
                or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.LetterNumber
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate => BidiClass.L,
            // Fractions, circled and enclosed numbers are neutral; the numbers of other scripts read as their letters.
            UnicodeCategory.OtherNumber => cp is < 0x100 or (>= 0x2000 and <= 0x2BFF) or (>= 0x3000 and <= 0x33FF) ? BidiClass.ON : BidiClass.L,
            UnicodeCategory.OtherNotAssigned => BidiClass.L,
            _ => BidiClass.ON,
        };
    }

    // Opening and closing brackets that pair up for the bracket rule (N0), the character database's pairs.
    private static readonly (int Open, int Close)[] BracketPairs =
    [
        ('(', ')'), ('[', ']'), ('{', '}'), (0x0F3A, 0x0F3B), (0x0F3C, 0x0F3D), (0x169B, 0x169C), (0x2045, 0x2046), (0x207D, 0x207E),
        (0x208D, 0x208E), (0x2308, 0x2309), (0x230A, 0x230B), (0x2329, 0x232A), (0x2768, 0x2769), (0x276A, 0x276B), (0x276C, 0x276D),
        (0x276E, 0x276F), (0x2770, 0x2771), (0x2772, 0x2773), (0x2774, 0x2775), (0x27C5, 0x27C6), (0x27E6, 0x27E7), (0x27E8, 0x27E9),
        (0x27EA, 0x27EB), (0x27EC, 0x27ED), (0x27EE, 0x27EF), (0x2983, 0x2984), (0x2985, 0x2986), (0x2987, 0x2988), (0x2989, 0x298A),
        (0x298B, 0x298C), (0x298D, 0x2990), (0x298F, 0x298E), (0x2991, 0x2992), (0x2993, 0x2994), (0x2995, 0x2996), (0x2997, 0x2998),
        (0x29D8, 0x29D9), (0x29DA, 0x29DB), (0x29FC, 0x29FD), (0x2E22, 0x2E23), (0x2E24, 0x2E25), (0x2E26, 0x2E27), (0x2E28, 0x2E29),
        (0x2E55, 0x2E56), (0x2E57, 0x2E58), (0x2E59, 0x2E5A), (0x2E5B, 0x2E5C), (0x3008, 0x3009), (0x300A, 0x300B), (0x300C, 0x300D),
        (0x300E, 0x300F), (0x3010, 0x3011), (0x3014, 0x3015), (0x3016, 0x3017), (0x3018, 0x3019), (0x301A, 0x301B), (0xFE59, 0xFE5A),
        (0xFE5B, 0xFE5C), (0xFE5D, 0xFE5E), (0xFF08, 0xFF09), (0xFF3B, 0xFF3D), (0xFF5B, 0xFF5D), (0xFF5F, 0xFF60), (0xFF62, 0xFF63),
    ];

    /// <summary>
    /// Static initialisers run in textual order, so this field must stay below BracketPairs; above
    /// it, the builder would loop over null.
    /// </summary>
    private static readonly Dictionary<int, (int Pair, bool Opens)> Brackets = BuildBrackets();

    private static Dictionary<int, (int Pair, bool Opens)> BuildBrackets()
    {
        var map = new Dictionary<int, (int, bool)>();
        // Each pair is entered from both sides so one lookup serves openers and closers. The
        // partner is stored because it is not always the next code point: 0x298D closes with
        // 0x2990.
        foreach (var (open, close) in BracketPairs)
        {
            map[open] = (close, true);
            map[close] = (open, false);
        }
        return map;
    }

    /// <summary>Whether <paramref name="cp"/> is a paired bracket; <paramref name="key"/> identifies its pair, so an opener and its closer share it.</summary>
    public static bool IsBracket(int cp, out int key, out bool opens)
    {
        // The two angle brackets at U+2329 and U+3008 are one character under canonical equivalence.
        cp = cp switch { 0x2329 => 0x3008, 0x232A => 0x3009, _ => cp };
        if (Brackets.TryGetValue(cp, out var b))
        {
            opens = b.Opens;
            // The opener's code point is the key for both sides: '(' and ')' each give 0x28. After
            // the mapping above, 0x2329 and 0x3009 share 0x3008, so they match each other.
            key = b.Opens ? cp : b.Pair;
            return true;
        }
        // Key and opens carry no meaning when the result is false.
        key = 0;
        opens = false;
        return false;
    }
}
