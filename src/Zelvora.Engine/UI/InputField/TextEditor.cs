using System.Globalization;

namespace Zelvora.Engine.UI;

/// <summary>
/// The editing state of a one-line text: text, caret and selection anchor, moved by whole text elements so a caret
/// never lands inside a surrogate pair or a letter with combining marks. Indices are UTF-16 offsets.
/// </summary>
public sealed class TextEditor
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Caret = Math.Min(Caret, _text.Length);
            Anchor = Math.Min(Anchor, _text.Length);
        }
    }

    public int Caret { get; private set; }
    public int Anchor { get; private set; }

    /// <summary>Text elements allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool HasSelection => Caret != Anchor;
    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    public TextEditor Copy() => (TextEditor)MemberwiseClone();

    public void SetCaret(int index, bool extend)
    {
        Caret = Snap(Math.Clamp(index, 0, _text.Length));
        if (!extend) Anchor = Caret;
    }

    /// <summary>Selects the word (letters and digits) around <paramref name="index"/>, or the run of other characters there.</summary>
    public void SelectWord(int index)
    {
        index = Snap(Math.Clamp(index, 0, _text.Length));
        bool Word(int i) => i >= 0 && i < _text.Length && char.IsLetterOrDigit(_text[i]);
        bool inWord = Word(index) || Word(index - 1);
        int start = index, end = index;
        while (start > 0 && Word(start - 1) == inWord && _text[start - 1] != '\n') start = Previous(start);
        while (end < _text.Length && Word(end) == inWord && _text[end] != '\n') end = Next(end);
        Anchor = start;
        Caret = end;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = _text.Length;
    }

    /// <summary>Replaces the selection with <paramref name="s"/>, cut short to the character limit; returns whether the text changed.</summary>
    public bool Insert(string s)
    {
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - (Elements(_text) - Elements(SelectedText));
            s = TakeElements(s, Math.Max(0, room));
        }
        if (s.Length == 0 && !HasSelection) return false;
        int start = SelectionStart;
        _text = _text[..start] + s + _text[SelectionEnd..];
        Caret = Anchor = start + s.Length;
        return true;
    }

    public bool Backspace(bool word)
    {
        if (!HasSelection)
        {
            if (Caret == 0) return false;
            Anchor = Caret;
            Caret = word ? WordLeft(Caret) : Previous(Caret);
        }
        return Insert("");
    }

    public bool Delete(bool word)
    {
        if (!HasSelection)
        {
            if (Caret == _text.Length) return false;
            Anchor = Caret;
            Caret = word ? WordRight(Caret) : Next(Caret);
        }
        return Insert("");
    }

    /// <summary>Arrow left: without Shift a selection collapses to its start.</summary>
    public void Left(bool extend, bool word)
    {
        if (HasSelection && !extend) SetCaret(SelectionStart, false);
        else SetCaret(word ? WordLeft(Caret) : Previous(Caret), extend);
    }

    public void Right(bool extend, bool word)
    {
        if (HasSelection && !extend) SetCaret(SelectionEnd, false);
        else SetCaret(word ? WordRight(Caret) : Next(Caret), extend);
    }

    public void Home(bool extend) => SetCaret(0, extend);

    public void End(bool extend) => SetCaret(_text.Length, extend);

    /// <summary>Offsets where text elements start, plus the end of the text.</summary>
    public int[] Boundaries()
    {
        var starts = StringInfo.ParseCombiningCharacters(_text);
        var b = new int[starts.Length + 1];
        starts.CopyTo(b, 0);
        b[^1] = _text.Length;
        return b;
    }

    private int Snap(int i)
    {
        int best = 0;
        foreach (var b in Boundaries())
        {
            if (b <= i) best = b;
        }
        return best;
    }

    private int Previous(int i) => Boundaries().Where(b => b < i).DefaultIfEmpty(0).Max();

    private int Next(int i) => Boundaries().Where(b => b > i).DefaultIfEmpty(_text.Length).Min();

    private int WordLeft(int i)
    {
        while (i > 0 && !char.IsLetterOrDigit(_text[i - 1])) i = Previous(i);
        while (i > 0 && char.IsLetterOrDigit(_text[i - 1])) i = Previous(i);
        return i;
    }

    private int WordRight(int i)
    {
        while (i < _text.Length && !char.IsLetterOrDigit(_text[i])) i = Next(i);
        while (i < _text.Length && char.IsLetterOrDigit(_text[i])) i = Next(i);
        return i;
    }

    public static int Elements(string s) => new StringInfo(s).LengthInTextElements;

    private static string TakeElements(string s, int n)
    {
        var info = new StringInfo(s);
        return n >= info.LengthInTextElements ? s : info.SubstringByTextElements(0, n);
    }
}
