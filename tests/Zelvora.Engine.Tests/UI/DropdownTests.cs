/*
 * Tests the drop-down from both sides: its value rules when set from code, and its popup when
 * driven by pointer, keyboard and typing. Each test builds a Screen, which holds the harness, the
 * drop-down, the values reported by ValueChanged and a count of clicks on a button elsewhere.
 * Asserting on those records shows events that fired too often as well as ones that are missing.
 * The type-ahead tests also depend on timing, since a pause longer than
 * DropdownPopup.TypeAheadResetSeconds starts a new search.
 */
using Zelvora.Engine.Input;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class DropdownTests
{
    /// <summary>
    /// 41 entries with the prompt at index 0, so an option's index equals the number in its name:
    /// index 33 is "Country 33", and the last is 40.
    /// </summary>
    private static readonly string[] Countries = new[] { "Select country" }.Concat(Enumerable.Range(1, 40).Select(i => $"Country {i:00}")).ToArray();

    private sealed class Screen
    {
        public readonly SceneHarness H = new();
        public readonly List<int> Changes = new();
        public Dropdown Country = null!;
        public int OutsideClicks;

        /// <summary>
        /// The button is created before the drop-down, which puts it first in tab order. The top
        /// parameter lets a test place the drop-down near the bottom edge.
        /// </summary>
        public Screen(float top = 200)
        {
            H.Start(scene =>
            {
                var root = Widgets.Canvas(scene).Owner;
                var outside = Widgets.Button(root, "Outside", "Elsewhere");
                outside.TopStretch(1700, 120, 48, 48);
                outside.Clicked += () => OutsideClicks++;
                Country = Widgets.Dropdown(root, "Country", Countries);
                Country.TopStretch(top, 120, 48, 48);
                Country.ValueChanged += v => Changes.Add(v);
            });
        }
    }

    /// <summary>
    /// The events column lists values after clamping: 99 reports 40, and 40 followed by 41 reports
    /// 40 once, because the second clamps to the value already held.
    /// </summary>
    public static TheoryData<string, int[], int[], int> ValueRules => new()
    {
        // name, values set in turn, events expected, final value
        { "same value twice fires once", new[] { 3, 3 }, new[] { 3 }, 3 },
        { "back to the prompt fires", new[] { 2, 0 }, new[] { 2, 0 }, 0 },
        { "past the end clamps to the last", new[] { 99 }, new[] { 40 }, 40 },
        { "below zero clamps to the prompt", new[] { 5, -4 }, new[] { 5, 0 }, 0 },
        { "clamped to the value it has: no event", new[] { 40, 41 }, new[] { 40 }, 40 },
    };

    [Theory]
    [MemberData(nameof(ValueRules))]
    public void Setting_the_value_clamps_it_and_fires_only_on_change(string name, int[] sets, int[] events, int final)
    {
        var s = new Screen();
        foreach (var v in sets) s.Country.Value = v;
        Assert.True(events.SequenceEqual(s.Changes), name);
        Assert.Equal(final, s.Country.Value);
    }

    [Fact]
    public void Replacing_options_clamps_the_value_silently_and_the_caption_follows()
    {
        var s = new Screen();
        s.Country.Value = 30;
        // Three options leave 2 as the highest index, so 30 becomes 2. Changes still holds just
        // the earlier 30, which shows the clamp raised no event.
        s.Country.SetOptions(new[] { "Select country", "Kenya", "Peru" });
        s.H.Frame();
        Assert.Equal(2, s.Country.Value);
        Assert.Equal("Peru", s.H.TextOf("Country"));
        Assert.Equal(new[] { 30 }, s.Changes);

        s.Country.SetValueWithoutNotify(0);
        s.H.Frame();
        Assert.Equal("Select country", s.H.TextOf("Country/Label"));
        // Index 0 is the prompt, and its caption is drawn in Slate.
        Assert.Equal(Theme.Slate, s.H.Get<Text>("Country/Label").Color);
    }

    [Fact]
    public void Picking_an_option_far_down_scrolls_the_popup_and_sets_the_value()
    {
        var s = new Screen();
        s.H.Select("Country", "Country 33");
        Assert.Equal(33, s.Country.Value);
        Assert.False(s.Country.IsExpanded);
        Assert.Equal(new[] { 33 }, s.Changes);

        // Picking the chosen option again changes nothing.
        s.H.Select("Country", 33);
        Assert.Equal(new[] { 33 }, s.Changes);
        Assert.False(s.H.IsShown("DropdownList"));
    }

    [Fact]
    public void The_popup_drags_to_scroll_and_opens_upwards_when_there_is_no_room_below()
    {
        // The drop-down spans 1500 to 1620 on a 1920-unit canvas, leaving 300 units below, less
        // than three rows of 112.
        var s = new Screen(top: 1500);
        s.H.Click("Country");
        var list = s.Country.ListRect;
        Assert.True(list.Bottom <= s.Country.Rect.Y, "the list should sit above a drop-down near the bottom");
        Assert.True(s.Country.IsOptionInView(0) && !s.Country.IsOptionInView(20));

        // Dragging up by 4 × 112 = 448 units moves about four rows; the check asks for three,
        // which leaves a row of slack. The drag must neither pick an option nor close the list.
        s.H.DragFrom(list.Center(), new System.Numerics.Vector2(0, -RowHeight * 4));
        Assert.True(s.Country.FirstOptionInView >= 3);
        Assert.True(s.Country.IsExpanded);
        Assert.Empty(s.Changes);
    }

    private const float RowHeight = 112;

    [Fact]
    public void An_outside_click_closes_the_popup_without_reaching_what_is_behind()
    {
        var s = new Screen();
        s.H.Click("Country");
        Assert.True(s.Country.IsExpanded);
        // The button's centre is clicked by position, so the open popup gets the click first: it
        // closes, and OutsideClicks stays at 0.
        s.H.ClickAt(s.H.Element("Outside").Rect.Center());
        Assert.False(s.Country.IsExpanded);
        Assert.Equal(0, s.OutsideClicks);
        Assert.Empty(s.Changes);
    }

    [Fact]
    public void Escape_closes_the_popup_and_is_not_also_the_back_key()
    {
        var s = new Screen();
        s.H.Click("Country");
        ReleaseEscape(s.H);
        Assert.False(s.Country.IsExpanded);
        // The Escape that closed the popup must not also count as back, or one key press would
        // close the list and leave the screen too. With the popup gone, the second Escape does
        // count.
        Assert.False(s.H.Input.BackReleased);

        ReleaseEscape(s.H);
        Assert.True(s.H.Input.BackReleased);
    }

    /// <summary>Presses and releases Escape, leaving the frame of the release as the last one run.</summary>
    private static void ReleaseEscape(SceneHarness h)
    {
        h.Input.PressKey(Key.Escape);
        h.Frame();
        h.Input.ReleaseKey(Key.Escape);
        h.Frame();
    }

    [Fact]
    public void The_keyboard_opens_moves_and_picks()
    {
        var s = new Screen();
        // The first Tab reaches the Outside button, the second the drop-down.
        s.H.PressKey(Key.Tab);
        s.H.PressKey(Key.Tab);
        Assert.True(s.Country.IsFocused);
        s.H.PressKey(Key.Enter);
        Assert.True(s.Country.IsExpanded);
        // The highlight starts on the current value, 0, so eight Downs reach 8 and the Up below
        // returns to 7. Changes then holds only 7, so moving the highlight raises no event.
        for (int i = 0; i < 8; i++) s.H.PressKey(Key.Down);
        Assert.True(s.Country.IsOptionInView(8));
        s.H.PressKey(Key.Up);
        s.H.PressKey(Key.Enter);
        Assert.Equal(7, s.Country.Value);
        Assert.False(s.Country.IsExpanded);
        Assert.Equal(new[] { 7 }, s.Changes);
    }

    [Fact]
    public void Typing_in_the_open_list_jumps_to_the_next_option_with_that_start()
    {
        var s = new Screen();
        s.Country.SetOptions(new[] { "Select country", "Kenya", "Peru", "Poland", "Portugal", "Spain" });
        s.H.Click("Country");
        s.H.Type("p");
        Assert.Equal(2, s.Country.HighlightedOption);
        // Repeating a letter steps through its matches: Peru (2), Poland (3), Portugal (4), then
        // around to Peru. The z matches nothing and leaves the highlight on 2.
        s.H.Type("p");
        s.H.Type("p");
        Assert.Equal(4, s.Country.HighlightedOption);
        s.H.Type("p");
        Assert.Equal(2, s.Country.HighlightedOption);
        s.H.Type("z");
        Assert.Equal(2, s.Country.HighlightedOption);
        s.H.PressKey(Key.Enter);
        Assert.Equal("Peru", s.Country.ValueText);
    }

    private static readonly string[] Nations = ["-- Country --", "Denmark", "Kenya", "Uganda", "Ukraine", "United Arab Emirates", "United Kingdom", "United States", "Uruguay"];

    /// <summary>
    /// In the pause case "Un" highlights United Arab Emirates; if the letters were not dropped,
    /// "UnD" would match nothing and Enter would pick that instead of Denmark.
    /// </summary>
    public static TheoryData<string, string[], string> TypeAheads => new()
    {
        // name, keystrokes in turn ("|" is a pause longer than the reset time), option picked with Enter
        { "letters add up to one prefix", ["U", "n", "i", "t", "e", "d", " ", "K"], "United Kingdom" },
        { "a space mid-name is part of it, not a pick", ["u", "n", "i", "t", "e", "d", " ", "s"], "United States" },
        { "the first letter alone finds the first option with it", ["U"], "Uganda" },
        { "one letter again and again steps through its options", ["u", "u", "u"], "United Arab Emirates" },
        { "a pause starts a new search", ["U", "n", "|", "D"], "Denmark" },
        { "a prefix nothing has leaves the highlight where it was", ["U", "r", "x"], "Uruguay" },
    };

    [Theory]
    [MemberData(nameof(TypeAheads))]
    public void Type_ahead_gathers_the_letters_typed_within_a_moment(string name, string[] keys, string picked)
    {
        var s = new Screen();
        s.Country.SetOptions(Nations);
        s.H.Click("Country");
        foreach (var k in keys)
        {
            if (k == "|")
            {
                s.H.Advance(DropdownPopup.TypeAheadResetSeconds + 0.2);
                continue;
            }
            // A real keyboard reports the key and then its character, in the same frame.
            if (k == " ") s.H.Input.PressKey(Key.Space);
            s.H.Input.TypeText(k);
            s.H.Frame();
            // Released after the frame, so the key press and its character are seen together, as
            // the case with a space inside a name needs.
            if (k == " ") s.H.Input.ReleaseKey(Key.Space);
            // The gap between keys has to stay shorter than the reset time, or the letters would
            // not join into one prefix.
            s.H.Advance(0.15);
        }
        // Still open after the last key, so a space typed inside a name did not act as a pick.
        Assert.True(s.Country.IsExpanded, name);
        s.H.PressKey(Key.Enter);
        Assert.Equal(picked, s.Country.ValueText);
    }

    [Fact]
    public void Space_after_a_pause_picks_the_highlighted_option()
    {
        var s = new Screen();
        s.Country.SetOptions(Nations);
        s.H.Click("Country");
        s.H.Type("Ke");
        // Once the typed letters have expired, Space no longer extends "Ke" and picks the
        // highlighted option instead.
        s.H.Advance(DropdownPopup.TypeAheadResetSeconds + 0.2);
        s.H.PressKey(Key.Space);
        Assert.False(s.Country.IsExpanded);
        Assert.Equal("Kenya", s.Country.ValueText);
    }
}
