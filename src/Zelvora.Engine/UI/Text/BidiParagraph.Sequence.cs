using System.Text;

namespace Zelvora.Engine.UI;

public sealed partial class BidiParagraph
{
    /// <summary>One isolating run sequence: the weak, bracket and neutral rules, then its levels.</summary>
    private sealed class Sequence
    {
        private const int MaxBracketDepth = 63;

        private readonly BidiParagraph _p;
        private readonly List<int> _at;
        private readonly BidiClass[] _t;
        private readonly int _level;
        private readonly BidiClass _sos, _eos;

        public Sequence(BidiParagraph p, List<int> at, BidiClass[] types)
        {
            _p = p;
            _at = at;
            _t = at.Select(i => types[i]).ToArray();
            _level = p._levels[at[0]];
            int before = at[0] - 1;
            while (before >= 0 && IsRemoved(p._original[before])) before--;
            int after = at[^1] + 1;
            while (after < p.Text.Length && IsRemoved(p._original[after])) after++;
            int levelBefore = before >= 0 ? p._levels[before] : p.Level;
            int levelAfter = p._original[at[^1]] is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI || after >= p.Text.Length ? p.Level : p._levels[after];
            _sos = Math.Max(_level, levelBefore) % 2 == 0 ? BidiClass.L : BidiClass.R;
            _eos = Math.Max(_level, levelAfter) % 2 == 0 ? BidiClass.L : BidiClass.R;
        }

        private static bool IsRemoved(BidiClass t) => t is BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO or BidiClass.PDF or BidiClass.BN;

        private BidiClass Embedding => _level % 2 == 0 ? BidiClass.L : BidiClass.R;

        public void Resolve()
        {
            Weak();
            Brackets();
            Neutrals();
            for (int k = 0; k < _t.Length; k++)
            {
                int i = _at[k];
                _p._levels[i] = (_level % 2, _t[k]) switch
                {
                    (0, BidiClass.R) => _level + 1,
                    (0, BidiClass.AN or BidiClass.EN) => _level + 2,
                    (1, BidiClass.L or BidiClass.EN or BidiClass.AN) => _level + 1,
                    _ => _level,
                };
            }
        }

        private void Weak()
        {
            int n = _t.Length;
            // W1: a mark takes the type of what it follows; after an isolate boundary it is neutral.
            for (int k = 0; k < n; k++)
            {
                if (_t[k] != BidiClass.NSM) continue;
                _t[k] = k == 0 ? _sos : _t[k - 1] is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI ? BidiClass.ON : _t[k - 1];
            }
            // W2: a European number after Arabic letters is an Arabic number. W3: Arabic letters are right to left.
            var strong = _sos;
            for (int k = 0; k < n; k++)
            {
                if (_t[k] is BidiClass.L or BidiClass.R or BidiClass.AL) strong = _t[k];
                else if (_t[k] == BidiClass.EN && strong == BidiClass.AL) _t[k] = BidiClass.AN;
            }
            for (int k = 0; k < n; k++)
            {
                if (_t[k] == BidiClass.AL) _t[k] = BidiClass.R;
            }
            // W4: one separator between two numbers of one kind joins them.
            for (int k = 1; k < n - 1; k++)
            {
                if (_t[k] == BidiClass.ES && _t[k - 1] == BidiClass.EN && _t[k + 1] == BidiClass.EN) _t[k] = BidiClass.EN;
                else if (_t[k] == BidiClass.CS && _t[k - 1] == _t[k + 1] && _t[k - 1] is BidiClass.EN or BidiClass.AN) _t[k] = _t[k - 1];
            }
            // W5: currency, percent and the like next to a European number belong to it.
            for (int k = 0; k < n; k++)
            {
                if (_t[k] != BidiClass.ET) continue;
                int end = k;
                while (end < n && _t[end] == BidiClass.ET) end++;
                if ((k > 0 && _t[k - 1] == BidiClass.EN) || (end < n && _t[end] == BidiClass.EN))
                {
                    for (int j = k; j < end; j++) _t[j] = BidiClass.EN;
                }
                k = end - 1;
            }
            // W6: separators left over are neutral. W7: a European number in left-to-right text reads as a letter.
            for (int k = 0; k < n; k++)
            {
                if (_t[k] is BidiClass.ES or BidiClass.ET or BidiClass.CS) _t[k] = BidiClass.ON;
            }
            strong = _sos;
            for (int k = 0; k < n; k++)
            {
                if (_t[k] is BidiClass.L or BidiClass.R) strong = _t[k];
                else if (_t[k] == BidiClass.EN && strong == BidiClass.L) _t[k] = BidiClass.L;
            }
        }

        // N0: a bracket pair takes the direction of the text inside it, so "(abc)" in Hebrew keeps its brackets around it.
        private void Brackets()
        {
            foreach (var (open, close) in BracketPairs())
            {
                var e = Embedding;
                BidiClass? inside = null;
                for (int k = open + 1; k < close; k++)
                {
                    var d = StrongOf(_t[k]);
                    if (d == null) continue;
                    inside = d;
                    if (d == e) break;
                }
                if (inside == null) continue;
                var take = e;
                if (inside != e)
                {
                    var before = _sos;
                    for (int k = open - 1; k >= 0; k--)
                    {
                        if (StrongOf(_t[k]) is { } d)
                        {
                            before = d;
                            break;
                        }
                    }
                    take = before == inside ? inside.Value : e;
                }
                SetBracket(open, take);
                SetBracket(close, take);
            }
        }

        private void SetBracket(int k, BidiClass direction)
        {
            _t[k] = direction;
            // Marks on a bracket follow it.
            for (int j = k + 1; j < _t.Length && _p._original[_at[j]] == BidiClass.NSM; j++) _t[j] = direction;
        }

        // Pairs of brackets, by the position of the opener; only characters still neutral can pair.
        private List<(int Open, int Close)> BracketPairs()
        {
            var pairs = new List<(int, int)>();
            var open = new List<(int Key, int At)>();
            for (int k = 0; k < _t.Length; k++)
            {
                if (_t[k] != BidiClass.ON) continue;
                int i = _at[k];
                if (!BidiClasses.IsBracket(Rune.TryGetRuneAt(_p.Text, i, out var r) ? r.Value : _p.Text[i], out int key, out bool opens)) continue;
                if (opens)
                {
                    // Past this depth the text is not worth pairing; the rule gives up for the whole sequence.
                    if (open.Count == MaxBracketDepth) break;
                    open.Add((key, k));
                    continue;
                }
                for (int j = open.Count - 1; j >= 0; j--)
                {
                    if (open[j].Key != key) continue;
                    pairs.Add((open[j].At, k));
                    open.RemoveRange(j, open.Count - j);
                    break;
                }
            }
            pairs.Sort((a, b) => a.Item1.CompareTo(b.Item1));
            return pairs;
        }

        // N1, N2: neutrals between two of one direction take it (numbers count as right to left); others the embedding's.
        private void Neutrals()
        {
            int n = _t.Length;
            for (int k = 0; k < n; k++)
            {
                if (!IsNeutral(_t[k])) continue;
                int end = k;
                while (end < n && IsNeutral(_t[end])) end++;
                var before = k == 0 ? _sos : StrongOf(_t[k - 1]) ?? Embedding;
                var after = end == n ? _eos : StrongOf(_t[end]) ?? Embedding;
                var take = before == after ? before : Embedding;
                for (int j = k; j < end; j++) _t[j] = take;
                k = end - 1;
            }
        }

        private static bool IsNeutral(BidiClass t)
            => t is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

        private static BidiClass? StrongOf(BidiClass t) => t switch
        {
            BidiClass.L => BidiClass.L,
            BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
            _ => null,
        };
    }
}
