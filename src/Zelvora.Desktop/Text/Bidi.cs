using System.Globalization;

namespace Zelvora.Desktop.Text;

/// <summary>
/// The order in which one line of mixed left-to-right and right-to-left text is shown: the implicit rules of the
/// Unicode bidirectional algorithm (weak types, neutrals, levels, reordering) without explicit embeddings, which
/// text typed into forms and names from a server do not carry. The paragraph takes the direction of its first strong
/// letter; a line with none reads left to right.
/// </summary>
public static class Bidi
{
    private enum Kind : byte { L, R, AL, EN, AN, ES, ET, CS, NSM, WS, ON, B }

    /// <summary>Runs of one direction in the order they are shown, as [start, start + length) ranges of <paramref name="line"/>.</summary>
    public static IReadOnlyList<(int Start, int Length, bool RightToLeft)> VisualRuns(string line)
    {
        if (line.Length == 0) return [];
        var levels = Levels(line, out _);
        var runs = new List<(int Start, int Length, int Level)>();
        for (int i = 0; i < line.Length;)
        {
            int j = i + 1;
            while (j < line.Length && levels[j] == levels[i]) j++;
            runs.Add((i, j - i, levels[i]));
            i = j;
        }
        // L2: from the highest level down to the lowest odd one, reverse every stretch of runs at that level or above.
        int highest = runs.Max(r => r.Level), lowestOdd = runs.Where(r => r.Level % 2 == 1).Select(r => r.Level).DefaultIfEmpty(highest + 1).Min();
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int i = 0; i < runs.Count;)
            {
                if (runs[i].Level < level)
                {
                    i++;
                    continue;
                }
                int j = i;
                while (j < runs.Count && runs[j].Level >= level) j++;
                runs.Reverse(i, j - i);
                i = j;
            }
        }
        return runs.Select(r => (r.Start, r.Length, r.Level % 2 == 1)).ToArray();
    }

    /// <summary>Whether the line reads right to left as a whole (its first strong letter is Hebrew, Arabic or the like).</summary>
    public static bool IsRightToLeft(string line)
    {
        foreach (var c in line)
        {
            var k = KindOf(c);
            if (k == Kind.L) return false;
            if (k is Kind.R or Kind.AL) return true;
        }
        return false;
    }

    /// <summary>The embedding level of every UTF-16 unit of <paramref name="line"/>: even reads left to right, odd right to left.</summary>
    public static int[] Levels(string line, out int paragraphLevel)
    {
        int n = line.Length;
        paragraphLevel = IsRightToLeft(line) ? 1 : 0;
        var kinds = new Kind[n];
        for (int i = 0; i < n; i++)
        {
            // A low surrogate takes the kind of its pair, read at the high one.
            kinds[i] = char.IsLowSurrogate(line[i]) && i > 0 ? kinds[i - 1] : KindOf(line, i);
        }
        var original = (Kind[])kinds.Clone();
        var sos = paragraphLevel == 1 ? Kind.R : Kind.L;

        // W1: a mark takes the kind of what it follows.
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.NSM) kinds[i] = i == 0 ? sos : kinds[i - 1] is Kind.WS or Kind.B ? Kind.ON : kinds[i - 1];
        }
        // W2: a European number after Arabic letters is an Arabic number. W3: Arabic letters are right-to-left.
        var lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.L or Kind.R or Kind.AL) lastStrong = kinds[i];
            else if (kinds[i] == Kind.EN && lastStrong == Kind.AL) kinds[i] = Kind.AN;
        }
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.AL) kinds[i] = Kind.R;
        }
        // W4: one separator between two numbers of a kind joins them.
        for (int i = 1; i < n - 1; i++)
        {
            if (kinds[i] == Kind.ES && kinds[i - 1] == Kind.EN && kinds[i + 1] == Kind.EN) kinds[i] = Kind.EN;
            else if (kinds[i] == Kind.CS && kinds[i - 1] == kinds[i + 1] && kinds[i - 1] is Kind.EN or Kind.AN) kinds[i] = kinds[i - 1];
        }
        // W5: currency and percent signs next to a European number belong to it.
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.ET) continue;
            int j = i;
            while (j < n && kinds[j] == Kind.ET) j++;
            bool touches = (i > 0 && kinds[i - 1] == Kind.EN) || (j < n && kinds[j] == Kind.EN);
            for (int k = i; k < j; k++) kinds[k] = touches ? Kind.EN : Kind.ON;
            i = j - 1;
        }
        // W6: the other separators are neutral. W7: a European number in left-to-right context reads as a letter.
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.ES or Kind.ET or Kind.CS) kinds[i] = Kind.ON;
        }
        lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.L or Kind.R) lastStrong = kinds[i];
            else if (kinds[i] == Kind.EN && lastStrong == Kind.L) kinds[i] = Kind.L;
        }
        // N1, N2: neutrals between two of one direction take it (numbers count as right-to-left); others the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is not (Kind.ON or Kind.WS or Kind.B)) continue;
            int j = i;
            while (j < n && kinds[j] is Kind.ON or Kind.WS or Kind.B) j++;
            var before = i == 0 ? sos : Direction(kinds[i - 1]);
            var after = j == n ? sos : Direction(kinds[j]);
            var take = before == after ? before : paragraphLevel == 1 ? Kind.R : Kind.L;
            for (int k = i; k < j; k++) kinds[k] = take;
            i = j - 1;
        }
        // I1, I2: levels from the resolved kinds.
        var levels = new int[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = (paragraphLevel, kinds[i]) switch
            {
                (0, Kind.R) => 1,
                (0, Kind.AN or Kind.EN) => 2,
                (1, Kind.L or Kind.EN or Kind.AN) => 2,
                _ => paragraphLevel,
            };
        }
        // L1: spaces at the end of the line go back to the paragraph's level.
        for (int i = n - 1; i >= 0 && original[i] is Kind.WS or Kind.B; i--) levels[i] = paragraphLevel;
        return levels;
    }

    private static Kind Direction(Kind k) => k is Kind.L ? Kind.L : Kind.R;

    private static Kind KindOf(string s, int i) => KindOf(char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i]);

    private static Kind KindOf(int cp)
    {
        if (cp is >= '0' and <= '9' or >= 0x06F0 and <= 0x06F9 or >= 0x2070 and <= 0x2079 or >= 0xFF10 and <= 0xFF19) return Kind.EN;
        if (cp is >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or >= 0x0600 and <= 0x0605 or 0x06DD or 0x08E2) return Kind.AN;
        if (cp is '+' or '-' or 0x2212) return Kind.ES;
        if (cp is '#' or '$' or '%' or 0x00A2 or 0x00A3 or 0x00A4 or 0x00A5 or 0x00B0 or 0x00B1 or 0x066A or >= 0x20A0 and <= 0x20CF) return Kind.ET;
        if (cp is ',' or '.' or '/' or ':' or 0x00A0 or 0x060C or 0x202F or 0x2044) return Kind.CS;
        if (cp is '\n' or '\r' or 0x2029) return Kind.B;
        if (cp is ' ' or '\t' or 0x000C or 0x2028 || (cp is >= 0x2000 and <= 0x200A)) return Kind.WS;
        if (cp == 0x200F) return Kind.R;
        if (cp == 0x200E) return Kind.L;
        if (cp == 0x061C) return Kind.AL;
        var category = cp <= 0xFFFF ? CharUnicodeInfo.GetUnicodeCategory((char)cp) : CharUnicodeInfo.GetUnicodeCategory(cp);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Kind.NSM;
        if (cp is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F or >= 0xFB1D and <= 0xFB4F or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EDFF)
            return Kind.R;
        if (cp is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x1EE00 and <= 0x1EEFF)
            return Kind.AL;
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter
                or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.LetterNumber => Kind.L,
            UnicodeCategory.DecimalDigitNumber => Kind.L,
            _ => Kind.ON,
        };
    }
}
