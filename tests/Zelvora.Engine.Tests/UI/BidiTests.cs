using System.Text;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.Engine.Tests.UI;

/// <summary>
/// Logical to visual order through the bidirectional algorithm. To keep the cases readable, capitals A to M stand for
/// Hebrew letters and N to Z for Arabic ones; the result is written back the same way, left to right as shown, with
/// brackets in right-to-left runs mirrored as the shaper draws them and the invisible formatting characters left out.
/// </summary>
public sealed class BidiTests
{
    private const string Hebrew = "אבגדהוזחטיכלמ";
    private const string Arabic = "نسعفصقرشتثخذض";

    public static TheoryData<string, TextDirection, string> Cases => new()
    {
        // Latin inside a right-to-left paragraph, and the reverse.
        { "car means CAR.", TextDirection.Auto, "car means RAC." },
        { "ABC def GHI", TextDirection.Auto, "IHG def CBA" },
        // Numbers in Hebrew keep their own order; a percent sign and separators stay with them.
        { "ABC 123 DEF", TextDirection.Auto, "FED 123 CBA" },
        { "ABC 50% DEF", TextDirection.Auto, "FED 50% CBA" },
        { "ABC 1,234.5 D", TextDirection.Auto, "D 1,234.5 CBA" },
        // A minus before a number is not part of it: it stays to its right in right-to-left text.
        { "ABC -5", TextDirection.Auto, "5- CBA" },
        // After Arabic letters digits are Arabic numbers, which a following percent sign does not join.
        { "NOP 5%", TextDirection.Auto, "%5 PON" },
        { "ABC 5%", TextDirection.Auto, "5% CBA" },
        { "NOP abc QRS", TextDirection.Auto, "SRQ abc PON" },
        { "NOP abc 123 QRS", TextDirection.Auto, "SRQ abc 123 PON" },
        { "abc NOP 123 def", TextDirection.Auto, "abc 123 PON def" },
        // Brackets take the direction of what they enclose, and are mirrored in right-to-left runs.
        { "ABC (def) GHI", TextDirection.Auto, "IHG (def) CBA" },
        { "AB(CD[&ef]!)gh", TextDirection.RightToLeft, "gh(![ef&]DC)BA" },
        { "abc (DEF) ghi", TextDirection.Auto, "abc (FED) ghi" },
        // Neutrals between two runs of one direction join them; between opposite directions they take the paragraph's.
        { "abc ABC, DEF ghi", TextDirection.Auto, "abc FED ,CBA ghi" },
        { "ABC def!", TextDirection.Auto, "!def CBA" },
        { "abc DEF!", TextDirection.Auto, "abc FED!" },
        // A right-to-left paragraph that starts with Latin: set by the widget, or found past the leading Latin-free digits.
        { "abc DEF", TextDirection.RightToLeft, "FED abc" },
        { "abc DEF", TextDirection.Auto, "abc FED" },
        { "123 ABC", TextDirection.Auto, "CBA 123" },
        // Isolates: their content is resolved apart and skipped when finding the paragraph's direction. An embedding sets
        // the base direction of its content (Hebrew inside still reads right to left); an override forces one.
        { "abc \u2067DEF 123\u2069 ghi", TextDirection.Auto, "abc 123 FED ghi" },
        { "\u2067ABC\u2069 def", TextDirection.Auto, "CBA def" },
        { "\u202Eabc\u202C def", TextDirection.Auto, "cba def" },
        { "ABC \u202Adef GHI\u202C", TextDirection.Auto, "def IHG CBA" },
        // Marks follow their letter.
        { "AB\u05B8C", TextDirection.Auto, "C\u05B8BA" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_are_shown_in_the_order_the_algorithm_gives(string logical, TextDirection direction, string visual)
    {
        var paragraph = new BidiParagraph(FromStandIns(logical), direction);
        Assert.Equal(visual, Shown(paragraph, 0, paragraph.Text.Length));
        if (direction == TextDirection.Auto) Assert.Equal(paragraph.RightToLeft, BidiParagraph.IsRightToLeft(paragraph.Text));
    }

    [Fact]
    public void A_wrapped_paragraph_is_resolved_whole_and_reordered_line_by_line()
    {
        // Its second line starts with Latin, yet it belongs to a right-to-left paragraph: the Hebrew still comes first from the right.
        var paragraph = new BidiParagraph(FromStandIns("ABC def GHI JKL"));
        Assert.True(paragraph.RightToLeft);
        Assert.Equal("CBA", Shown(paragraph, 0, 3));
        Assert.Equal("IHG def", Shown(paragraph, 4, 11));
        Assert.Equal("LKJ", Shown(paragraph, 12, 15));

        // Digits after Arabic on the line before are still Arabic numbers, so the neutral space joins them to the Arabic that follows.
        var arabic = new BidiParagraph(FromStandIns("abc NOP 123 QRS"));
        Assert.False(arabic.RightToLeft);
        Assert.Equal("SRQ 123", Shown(arabic, 8, 15));

        // The space a line ends in goes back to the paragraph's level: at the left end of a right-to-left line.
        Assert.Equal(" def", Shown(paragraph, 4, 8));
    }

    [Fact]
    public void Wrapping_keeps_each_line_a_range_of_its_paragraph_with_the_paragraph_direction()
    {
        var lines = TextLayout.WrapLines(FromStandIns("ABC def GHI\nabc  def"), 10, 4 * 10 * 0.55f, new ApproximateTextMeasurer());
        Assert.Equal(["ABC", "def", "GHI", "abc ", "def"], lines.Select(l => ToStandIns(l.Text)));
        Assert.All(lines.Take(3), l => Assert.Equal(TextDirection.RightToLeft, l.Direction));
        Assert.All(lines.Skip(3), l => Assert.Equal(TextDirection.LeftToRight, l.Direction));
        Assert.All(lines, l => Assert.Equal(l.Text, l.Paragraph[l.Start..l.End]));
    }

    private static string Shown(BidiParagraph paragraph, int start, int end)
    {
        var levels = paragraph.LineLevels(start, end);
        var shown = new StringBuilder();
        foreach (int i in paragraph.VisualOrder(start, end))
        {
            char c = paragraph.Text[i];
            if (BidiClasses.Of(c) is BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO or BidiClass.PDF
                or BidiClass.RLI or BidiClass.LRI or BidiClass.FSI or BidiClass.PDI) continue;
            bool odd = levels[i - start] % 2 == 1;
            shown.Append(odd ? Mirror(c) : c);
        }
        return ToStandIns(shown.ToString());
    }

    private static char Mirror(char c) => c switch { '(' => ')', ')' => '(', '[' => ']', ']' => '[', _ => c };

    private static string FromStandIns(string s) => new(s.Select(c => c is >= 'A' and <= 'M' ? Hebrew[c - 'A'] : c is >= 'N' and <= 'Z' ? Arabic[c - 'N'] : c).ToArray());

    private static string ToStandIns(string s) => new(s.Select(c => Hebrew.IndexOf(c) is int h and >= 0 ? (char)('A' + h) : Arabic.IndexOf(c) is int a and >= 0 ? (char)('N' + a) : c).ToArray());
}
