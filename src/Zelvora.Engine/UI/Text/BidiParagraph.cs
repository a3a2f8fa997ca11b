using System.Text;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// One paragraph through the Unicode bidirectional algorithm: its direction (from its first strong letter, unless
/// given), explicit embeddings, overrides and isolates, weak types, bracket pairs, neutrals and the resolved level of
/// every UTF-16 unit. Lines are cut from it after wrapping and each is reordered on its own (<see cref="VisualRuns"/>).
/// </summary>
public sealed partial class BidiParagraph
{
    private const int MaxDepth = 125;

    private readonly BidiClass[] _original;
    private readonly int[] _levels;

    public BidiParagraph(string text, TextDirection direction = TextDirection.Auto)
    {
        Text = text ?? "";
        int n = Text.Length;
        _original = new BidiClass[n];
        for (int i = 0; i < n; i++)
        {
            // A low surrogate shares the type of its pair, read at the high one.
            _original[i] = char.IsLowSurrogate(Text[i]) && i > 0 && char.IsHighSurrogate(Text[i - 1])
                ? _original[i - 1]
                : BidiClasses.Of(Rune.TryGetRuneAt(Text, i, out var rune) ? rune.Value : Text[i]);
        }
        var matching = MatchIsolates();
        Level = direction switch
        {
            TextDirection.LeftToRight => 0,
            TextDirection.RightToLeft => 1,
            _ => FirstStrong(0, n, matching) == BidiClass.R ? 1 : 0,
        };
        _levels = new int[n];
        var types = (BidiClass[])_original.Clone();
        var removed = new bool[n];
        Explicit(types, removed, matching);
        foreach (var sequence in IsolatingSequences(removed, matching)) new Sequence(this, sequence, types).Resolve();
        // What the explicit rules removed takes the level of what precedes it; it draws nothing.
        for (int i = 0; i < n; i++)
        {
            if (removed[i]) _levels[i] = i > 0 ? _levels[i - 1] : Level;
        }
    }

    public string Text { get; }

    /// <summary>The paragraph's embedding level: 0 reads left to right, 1 right to left.</summary>
    public int Level { get; }

    public bool RightToLeft => Level == 1;

    /// <summary>The resolved level of each UTF-16 unit before line rules: even reads left to right, odd right to left.</summary>
    public IReadOnlyList<int> Levels => _levels;

    /// <summary>The direction a paragraph takes from its first strong letter (outside isolates); left to right when it has none.</summary>
    public static bool IsRightToLeft(string text)
    {
        // Only the first strong letter counts, so there is no need to resolve the whole paragraph.
        int isolates = 0;
        foreach (var rune in (text ?? "").EnumerateRunes())
        {
            switch (BidiClasses.Of(rune.Value))
            {
                case BidiClass.LRI or BidiClass.RLI or BidiClass.FSI: isolates++; break;
                case BidiClass.PDI when isolates > 0: isolates--; break;
                case BidiClass.L when isolates == 0: return false;
                case BidiClass.R or BidiClass.AL when isolates == 0: return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The line [<paramref name="start"/>, <paramref name="end"/>) in the order it is shown: runs of one level, left to
    /// right on screen, each as a range of the paragraph. White space at the line's end and before tabs goes back to
    /// the paragraph's level first, so a wrapped line's trailing space never lands in the middle.
    /// </summary>
    public IReadOnlyList<(int Start, int Length, bool RightToLeft)> VisualRuns(int start, int end)
    {
        var levels = LineLevels(start, end);
        var runs = new List<(int Start, int Length, int Level)>();
        for (int i = 0; i < levels.Length;)
        {
            int j = i + 1;
            while (j < levels.Length && levels[j] == levels[i]) j++;
            runs.Add((start + i, j - i, levels[i]));
            i = j;
        }
        if (runs.Count == 0) return [];
        // From the highest level down to the lowest odd one, reverse every stretch of runs at that level or above.
        int highest = runs.Max(r => r.Level);
        int lowestOdd = runs.Where(r => r.Level % 2 == 1).Select(r => r.Level).DefaultIfEmpty(highest + 1).Min();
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

    /// <summary>The paragraph offsets of a line in the order they are shown, left to right.</summary>
    public int[] VisualOrder(int start, int end)
    {
        var order = new List<int>(end - start);
        foreach (var (runStart, length, rtl) in VisualRuns(start, end))
        {
            for (int k = 0; k < length; k++) order.Add(rtl ? runStart + length - 1 - k : runStart + k);
        }
        return order.ToArray();
    }

    /// <summary>The levels of one line after the line rules (L1).</summary>
    public int[] LineLevels(int start, int end)
    {
        var levels = _levels[start..end];
        bool trailing = true;
        for (int i = end - 1; i >= start; i--)
        {
            var t = _original[i];
            if (t is BidiClass.S or BidiClass.B)
            {
                levels[i - start] = Level;
                trailing = true;
            }
            else if (t is BidiClass.WS or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI or BidiClass.BN
                or BidiClass.LRE or BidiClass.RLE or BidiClass.LRO or BidiClass.RLO or BidiClass.PDF)
            {
                if (trailing) levels[i - start] = Level;
            }
            else trailing = false;
        }
        return levels;
    }

    // The matching PDI of each isolate initiator and the initiator of each matched PDI; -1 where there is none.
    private int[] MatchIsolates()
    {
        var match = new int[Text.Length];
        Array.Fill(match, -1);
        var open = new Stack<int>();
        for (int i = 0; i < Text.Length; i++)
        {
            if (_original[i] is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI) open.Push(i);
            else if (_original[i] == BidiClass.PDI && open.Count > 0)
            {
                int initiator = open.Pop();
                match[initiator] = i;
                match[i] = initiator;
            }
        }
        return match;
    }

    // The first L, R or AL in [from, to), skipping isolated text.
    private BidiClass? FirstStrong(int from, int to, int[] matching)
    {
        for (int i = from; i < to; i++)
        {
            var t = _original[i];
            if (t is BidiClass.L) return BidiClass.L;
            if (t is BidiClass.R or BidiClass.AL) return BidiClass.R;
            if (t is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI)
            {
                if (matching[i] < 0) return null;
                i = matching[i];
            }
        }
        return null;
    }

    private readonly record struct Status(int Level, BidiClass? Override, bool Isolate);

    // Explicit levels and directions: embeddings, overrides and isolates, the stack at most 125 deep.
    private void Explicit(BidiClass[] types, bool[] removed, int[] matching)
    {
        var stack = new Stack<Status>();
        stack.Push(new Status(Level, null, false));
        int overflowIsolates = 0, overflowEmbeddings = 0, validIsolates = 0;
        for (int i = 0; i < Text.Length; i++)
        {
            var t = _original[i];
            var top = stack.Peek();
            switch (t)
            {
                case BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO:
                    {
                        bool rtl = t is BidiClass.RLE or BidiClass.RLO;
                        int level = rtl ? (top.Level + 1) | 1 : (top.Level + 2) & ~1;
                        if (level <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                            stack.Push(new Status(level, t switch { BidiClass.RLO => BidiClass.R, BidiClass.LRO => BidiClass.L, _ => null }, false));
                        else if (overflowIsolates == 0) overflowEmbeddings++;
                        removed[i] = true;
                        _levels[i] = top.Level;
                        break;
                    }
                case BidiClass.RLI or BidiClass.LRI or BidiClass.FSI:
                    {
                        _levels[i] = top.Level;
                        if (top.Override is { } o) types[i] = o;
                        bool rtl = t == BidiClass.RLI
                            || (t == BidiClass.FSI && FirstStrong(i + 1, matching[i] < 0 ? Text.Length : matching[i], matching) == BidiClass.R);
                        int level = rtl ? (top.Level + 1) | 1 : (top.Level + 2) & ~1;
                        if (level <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                        {
                            validIsolates++;
                            stack.Push(new Status(level, null, true));
                        }
                        else overflowIsolates++;
                        break;
                    }
                case BidiClass.PDI:
                    {
                        if (overflowIsolates > 0) overflowIsolates--;
                        else if (validIsolates > 0)
                        {
                            overflowEmbeddings = 0;
                            while (!stack.Peek().Isolate) stack.Pop();
                            stack.Pop();
                            validIsolates--;
                        }
                        top = stack.Peek();
                        _levels[i] = top.Level;
                        if (top.Override is { } o) types[i] = o;
                        break;
                    }
                case BidiClass.PDF:
                    if (overflowIsolates == 0)
                    {
                        if (overflowEmbeddings > 0) overflowEmbeddings--;
                        else if (!top.Isolate && stack.Count >= 2) stack.Pop();
                    }
                    removed[i] = true;
                    _levels[i] = top.Level;
                    break;
                case BidiClass.B:
                    _levels[i] = Level;
                    break;
                case BidiClass.BN:
                    removed[i] = true;
                    _levels[i] = top.Level;
                    break;
                default:
                    _levels[i] = top.Level;
                    if (top.Override is { } over) types[i] = over;
                    break;
            }
        }
    }

    // Level runs chained across isolates: a run ending in an isolate initiator continues at the run its PDI starts.
    private List<List<int>> IsolatingSequences(bool[] removed, int[] matching)
    {
        var runs = new List<List<int>>();
        List<int>? current = null;
        int lastLevel = -1;
        for (int i = 0; i < Text.Length; i++)
        {
            if (removed[i]) continue;
            if (current == null || _levels[i] != lastLevel)
            {
                current = new List<int>();
                runs.Add(current);
            }
            current.Add(i);
            lastLevel = _levels[i];
        }
        var runStartingAt = new Dictionary<int, List<int>>();
        foreach (var run in runs) runStartingAt[run[0]] = run;
        var sequences = new List<List<int>>();
        foreach (var run in runs)
        {
            // A run that begins with a matched PDI was already joined to the run of its initiator.
            if (_original[run[0]] == BidiClass.PDI && matching[run[0]] >= 0) continue;
            var sequence = new List<int>(run);
            var last = run;
            while (_original[last[^1]] is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI && matching[last[^1]] is int pdi && pdi >= 0
                && runStartingAt.TryGetValue(pdi, out var next))
            {
                sequence.AddRange(next);
                last = next;
            }
            sequences.Add(sequence);
        }
        return sequences;
    }
}
