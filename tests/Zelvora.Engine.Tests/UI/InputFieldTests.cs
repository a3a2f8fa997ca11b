/*
 * Drives text fields through simulated keys, text, clicks and drags, then reads back the text,
 * caret, selection and events. Each test builds its own Form, whose harness owns the scene,
 * clipboard and clock, so nothing carries over between tests. Most tests go through harness
 * helpers such as TypeInto and PressKey; the tests about events within one frame queue them on the
 * input state themselves and then run a single Frame. Text indices are UTF-16 code units, while
 * editing steps and limits work on whole letters.
 */
using System.Numerics;
using Zelvora.Engine.Input;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Three fields stacked in one column: plain, e-mail and password. Start fills in the field
    /// references, so they are usable once the constructor returns.
    /// </summary>
    private sealed class Form
    {
        public readonly SceneHarness H = new();
        public InputField Name = null!, Email = null!, Password = null!;
        /// <summary>
        /// Records the Name field only; edits to the other two fields do not show up here.
        /// </summary>
        public readonly List<string> Changes = new();

        public Form()
        {
            H.Start(scene =>
            {
                var col = Widgets.Column(Widgets.Canvas(scene).Owner, "Form");
                col.Owner.GetComponent<UIElement>()!.At(48, 48, 984, 0);
                Name = Widgets.InputField(col.Owner, "Name", "Name", "Your name");
                Email = Widgets.InputField(col.Owner, "Email", "E-mail", "you@example.com", ContentType.Email);
                Password = Widgets.InputField(col.Owner, "Password", "Password", "", ContentType.Password);
                Name.ValueChanged += Changes.Add;
            });
        }
    }

    [Fact]
    public void Typing_any_script_and_backspace_removes_whole_letters()
    {
        var f = new Form();
        // A combining accent, a CJK name, and an emoji made of several code points.
        f.H.TypeInto("Name", "Zoe\u0308 李 👩🏽‍💻");
        Assert.Equal("Zoe\u0308 李 👩🏽‍💻", f.Name.Text);
        f.H.PressKey(Key.Backspace);
        Assert.Equal("Zoe\u0308 李 ", f.Name.Text);
        // Three steps left pass the space, the CJK letter and the other space, and stop after the
        // accented e at index 4. Backspace then removes both the e and its combining accent, which
        // leaves the caret at 2.
        f.H.PressKey(Key.Left);
        f.H.PressKey(Key.Left);
        f.H.PressKey(Key.Left);
        f.H.PressKey(Key.Backspace);
        Assert.Equal("Zo 李 ", f.Name.Text);
        Assert.Equal(2, f.Name.CaretPosition);
        Assert.Equal("Zo 李 ", f.Changes[^1]);
    }

    [Fact]
    public void Shift_arrows_select_typing_replaces_and_ctrl_moves_by_words()
    {
        var f = new Form();
        f.H.TypeInto("Name", "Ada Lovelace");
        // The caret is at the end after typing, so one word step back with Shift held selects the
        // last word, and the next typed text replaces it.
        f.H.PressKey(Key.Left, Key.LeftControl, Key.LeftShift);
        Assert.Equal("Lovelace", f.Name.SelectedText);
        f.H.Type("Byron");
        Assert.Equal("Ada Byron", f.Name.Text);
        f.H.PressKey(Key.Home);
        f.H.PressKey(Key.Right, Key.LeftShift);
        f.H.PressKey(Key.Right, Key.LeftShift);
        Assert.Equal("Ad", f.Name.SelectedText);
        f.H.PressKey(Key.Delete);
        Assert.Equal("a Byron", f.Name.Text);
        f.H.PressKey(Key.End);
        // Control with Backspace deletes back to the start of the word and keeps the space before
        // it.
        f.H.PressKey(Key.Backspace, Key.LeftControl);
        Assert.Equal("a ", f.Name.Text);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard()
    {
        var f = new Form();
        f.H.TypeInto("Name", "Grace Hopper");
        f.H.PressKey(Key.A, Key.LeftControl);
        f.H.PressKey(Key.C, Key.LeftControl);
        Assert.Equal("Grace Hopper", f.H.Clipboard.GetText());
        // End drops the selection left by Control+A; the word selection that follows must start
        // from a bare caret at the end of the text.
        f.H.PressKey(Key.End);
        f.H.PressKey(Key.Left, Key.LeftControl, Key.LeftShift);
        f.H.PressKey(Key.X, Key.LeftControl);
        Assert.Equal("Hopper", f.H.Clipboard.GetText());
        Assert.Equal("Grace ", f.Name.Text);
        f.H.PressKey(Key.Home);
        f.H.PressKey(Key.V, Key.LeftControl);
        Assert.Equal("HopperGrace ", f.Name.Text);

        // A pasted address loses the white space an e-mail field cannot hold.
        f.H.Clipboard.SetText(" ada@example.org\n");
        f.H.Click("Email");
        f.H.PressKey(Key.V, Key.LeftControl);
        Assert.Equal("ada@example.org", f.Email.Text);
        // The same filter applies to typed text: both spaces are dropped and only the x arrives.
        f.H.Type("  x");
        Assert.Equal("ada@example.orgx", f.Email.Text);
    }

    /// <summary>
    /// Presses and releases are queued with no frame between them, so by the time the field handles
    /// them no key is down any more. In the second order the letter is even released before Control
    /// goes down, and it must still count as a chord.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chord_pressed_and_released_within_one_frame_still_counts_in_either_order(bool modifierListedFirst)
    {
        var f = new Form();
        f.H.TypeInto("Name", "quick");
        foreach (var key in new[] { Key.A, Key.C })
        {
            var chord = modifierListedFirst
                ? new[] { (Key.LeftControl, true), (key, true), (key, false), (Key.LeftControl, false) }
                : new[] { (key, true), (key, false), (Key.LeftControl, true), (Key.LeftControl, false) };
            foreach (var (k, down) in chord)
            {
                if (down) f.H.Input.PressKey(k);
                else f.H.Input.ReleaseKey(k);
            }
            // One frame for each chord: Control+A has to take effect before Control+C has a
            // selection to copy.
            f.H.Frame();
        }
        Assert.Equal("quick", f.Name.SelectedText);
        Assert.Equal("quick", f.H.Clipboard.GetText());
    }

    /// <summary>
    /// The text goes xy, then abc (typed over the selection), ab, abd. Home and Shift+Right select
    /// the a, the plain Right collapses to index 1, and q lands there, giving aqbd with the caret
    /// at 2. Reading modifiers only at the end of the frame, or handling text apart from keys,
    /// would give another result.
    /// </summary>
    [Fact]
    public void Keys_and_text_of_one_frame_apply_in_order_each_with_the_modifiers_it_was_pressed_with()
    {
        var f = new Form();
        f.H.TypeInto("Name", "xy");
        var input = f.H.Input;
        // All within one frame, as a burst typed faster than frames reaches the field.
        input.PressKey(Key.LeftControl, KeyModifiers.None);
        input.PressKey(Key.A, KeyModifiers.Control);
        input.ReleaseKey(Key.A);
        input.ReleaseKey(Key.LeftControl);
        input.TypeText("abc");
        input.PressKey(Key.Backspace, KeyModifiers.None);
        input.ReleaseKey(Key.Backspace);
        input.TypeText("d");
        input.PressKey(Key.Home, KeyModifiers.None);
        input.ReleaseKey(Key.Home);
        input.PressKey(Key.LeftShift, KeyModifiers.None);
        input.PressKey(Key.Right, KeyModifiers.Shift);
        input.ReleaseKey(Key.Right);
        input.ReleaseKey(Key.LeftShift);
        // Shift is up again: this Right only collapses the selection.
        input.PressKey(Key.Right, KeyModifiers.None);
        input.ReleaseKey(Key.Right);
        input.TypeText("q");
        f.H.Frame();
        Assert.Equal("aqbd", f.Name.Text);
        Assert.Equal(2, f.Name.CaretPosition);
    }

    [Fact]
    public void A_password_shows_dots_and_never_reaches_the_clipboard()
    {
        var f = new Form();
        // A known value is put on the clipboard first, so a copy or cut that wrote anything, even
        // dots, would show.
        f.H.Clipboard.SetText("before");
        f.H.TypeInto("Password", "s3crét🔑");
        Assert.Equal("s3crét🔑", f.Password.Text);
        // There is one dot for each letter: seven, although the key emoji takes two code units.
        Assert.Equal("•••••••", f.H.TextOf("Password"));
        f.H.PressKey(Key.A, Key.LeftControl);
        f.H.PressKey(Key.C, Key.LeftControl);
        // Cut must leave the text in place as well; removing it without a copy would lose it.
        f.H.PressKey(Key.X, Key.LeftControl);
        Assert.Equal("before", f.H.Clipboard.GetText());
        Assert.Equal("s3crét🔑", f.Password.Text);
        // The inspector's dump is a second way out for the text, so it is checked too.
        Assert.DoesNotContain("s3cr", Inspector.ToJson(f.H.Engine));
    }

    [Fact]
    public void A_mouse_drag_selects_and_a_click_places_the_caret()
    {
        var f = new Form();
        f.H.TypeInto("Name", "abcdefgh");
        var box = f.Name.Box;
        float x0 = box.X + InputField.TextInset;
        // Text in these tests is measured at 0.55 of the font size for each character, so
        // positions can be computed: 24.2 units at size 44.
        float charW = Theme.Body * 0.55f;
        float y = box.CenterY;
        // The drag runs from the boundary at index 2 across three character widths to index 5,
        // which covers c, d and e.
        f.H.DragFrom(new Vector2(x0 + (2 * charW), y), new Vector2(3 * charW, 0));
        Assert.Equal("cde", f.Name.SelectedText);
        // Two units past the boundary at index 6 is still nearer to it than to 7, so the caret
        // goes to 6.
        f.H.ClickAt(new Vector2(x0 + (6 * charW) + 2, y));
        Assert.Equal(6, f.Name.CaretPosition);
        Assert.Equal("", f.Name.SelectedText);
    }

    [Fact]
    public void A_double_click_selects_a_word_and_a_triple_click_everything()
    {
        var f = new Form();
        f.H.TypeInto("Name", "Ada King, Countess");
        var box = f.Name.Box;
        // 5.5 characters in is the middle of the i in King, far from the word's edges.
        var onKing = new Vector2(box.X + InputField.TextInset + (5.5f * Theme.Body * 0.55f), box.CenterY);
        f.H.ClickAt(onKing);
        f.H.ClickAt(onKing);
        Assert.Equal("King", f.Name.SelectedText);
        f.H.ClickAt(onKing);
        Assert.Equal("Ada King, Countess", f.Name.SelectedText);

        // Slower clicks are single clicks again.
        f.H.Advance(1);
        f.H.ClickAt(onKing);
        f.H.Advance(1);
        f.H.ClickAt(onKing);
        Assert.Equal("", f.Name.SelectedText);
    }

    [Fact]
    public void A_held_key_repeats_after_a_delay()
    {
        var f = new Form();
        f.H.TypeInto("Name", new string('x', 40));
        // 0.3 seconds is shorter than the repeat delay, so only the press itself deletes a letter:
        // 40 becomes 39.
        f.H.HoldKey(Key.Backspace, 0.3);
        Assert.Equal(39, f.Name.Text.Length);
        f.H.HoldKey(Key.Backspace, InputState.RepeatDelay + (10 * InputState.RepeatInterval));
        int left = f.Name.Text.Length;
        // The press and ten repeats should delete 11. The range allows 9 to 12, since the hold is
        // cut into frames and the last repeats can fall on either side of its end.
        Assert.InRange(left, 39 - 12, 39 - 9);
    }

    [Fact]
    public void The_character_limit_counts_letters_not_code_units()
    {
        var f = new Form();
        // Each of these emoji is two code units, so three letters are six units. A limit on units
        // would stop after the first emoji or split the second.
        f.Name.CharacterLimit = 3;
        f.H.TypeInto("Name", "😀😀😀😀");
        Assert.Equal("😀😀😀", f.Name.Text);
    }

    [Fact]
    public void Typing_without_focus_goes_nowhere_and_a_click_elsewhere_ends_the_edit()
    {
        var f = new Form();
        var ended = new List<string>();
        f.Name.EndEdit += ended.Add;
        // No field has focus yet, so this text must be dropped rather than held for the field that
        // gets focus next.
        f.H.Type("lost");
        Assert.Equal("", f.Name.Text);
        f.H.TypeInto("Name", "kept");
        // This point is far below the column of fields, so the click takes focus away and raises
        // EndEdit once with the final text.
        f.H.ClickAt(new Vector2(540, 1800));
        f.H.Type("more");
        Assert.Equal("kept", f.Name.Text);
        Assert.Equal(new[] { "kept" }, ended);
    }

    [Fact]
    public void A_multi_line_field_wraps_takes_line_feeds_moves_by_rows_and_submits_with_ctrl_enter()
    {
        var f = new Form();
        var submitted = new List<string>();
        f.Name.MultiLine = true;
        // Makes the box tall enough for several rows.
        f.Name.Size = f.Name.Size with { Y = 400 };
        f.Name.Submitted += submitted.Add;
        // The 984-unit box less its insets holds 38 characters of 44-unit text, so the line breaks after "the ".
        f.H.TypeInto("Name", "The quick brown fox jumps over the lazy dog and runs far away");
        // The first row is 35 characters with its trailing space; adding "lazy" would make 39, one
        // more than fits. These rows are used again further down, which works because later edits
        // only add text at the end.
        var rows = f.Name.VisualLines();
        Assert.Equal(2, rows.Count);
        Assert.Equal("The quick brown fox jumps over the ", f.Name.Text[rows[0].Start..rows[0].End]);

        // Enter alone adds a line feed in a multi-line field and does not submit.
        f.H.PressKey(Key.Enter);
        f.H.Type("PS");
        Assert.EndsWith("away\nPS", f.Name.Text);
        Assert.Equal(3, f.Name.VisualLines().Count);

        // The caret is at column 2 after "PS", and moving up keeps that column through both rows,
        // so it ends at index 2.
        f.H.PressKey(Key.Up);
        f.H.PressKey(Key.Up);
        Assert.Equal(2, f.Name.CaretPosition);
        // Column 2 of the second row is index 35 + 2 = 37, so the selection covers 2 to 37.
        f.H.PressKey(Key.Down, Key.LeftShift);
        Assert.Equal("e quick brown fox jumps over the la", f.Name.SelectedText);

        f.H.PressKey(Key.Up);
        f.H.PressKey(Key.End);
        // Index 35 is already the start of the second row, so End stops before the trailing space,
        // at 34.
        Assert.Equal(rows[0].End - 1, f.Name.CaretPosition);
        f.H.PressKey(Key.Home);
        Assert.Equal(0, f.Name.CaretPosition);

        f.H.PressKey(Key.Enter, Key.LeftControl);
        Assert.Single(submitted);
        // Still three rows: the submitting Enter must not add a line feed as well.
        Assert.Equal(3, f.Name.VisualLines().Count);
    }
}
