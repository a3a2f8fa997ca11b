/*
 * Checks that toggles and toggle groups end in a consistent state when their change handlers
 * switch other toggles in the middle of a change. A test builds a Form, which starts a scene with
 * three toggles in a column and logs their changes to Events as "Name=value". The Form subscribes
 * its logger while the scene is built, so a change is logged before a handler added by the test
 * can cause a nested one. The tests then click toggles by object name or set IsOn, and compare the
 * log and the final states.
 */
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class ToggleTests
{
    private sealed class Form
    {
        public readonly SceneHarness H = new();
        public readonly List<string> Events = new();
        /// <summary>
        /// Assigned inside the scene callback in the constructor, which has run by the time a test
        /// uses the Form.
        /// </summary>
        public Toggle Any = null!, Full = null!, Part = null!;

        public Form(bool grouped = false)
        {
            H.Start(scene =>
            {
                var col = Widgets.Column(Widgets.Canvas(scene).Owner, "Form");
                col.Owner.GetComponent<UIElement>()!.At(48, 48, 984, 0);
                // Without a group the toggles are independent, so several can be on at once and
                // only a test's own handlers link them.
                var group = grouped ? Widgets.ToggleGroup(col.Owner, "Kinds") : null;
                Any = Widgets.Toggle(col.Owner, "Any", "Any kind of work", group: group);
                Full = Widgets.Toggle(col.Owner, "Full", "Full time", group: group);
                Part = Widgets.Toggle(col.Owner, "Part", "Part time", group: group);
                foreach (var t in new[] { Any, Full, Part })
                {
                    var name = t.Owner.Name;
                    t.ValueChanged += v => Events.Add($"{name}={v}");
                }
            });
        }

        /// <summary>
        /// The newest logged value of a toggle must equal its IsOn, which fails if an outer change
        /// reports its old value after a nested one. A toggle that logged nothing is skipped.
        /// </summary>
        public void AssertLastEventsMatchState()
        {
            foreach (var t in new[] { Any, Full, Part })
            {
                var last = Events.LastOrDefault(e => e.StartsWith(t.Owner.Name + "="));
                if (last != null) Assert.Equal($"{t.Owner.Name}={t.IsOn}", last);
            }
        }
    }

    [Fact]
    public void A_change_handler_that_switches_other_toggles_sees_every_nested_change_in_order()
    {
        var f = new Form();
        // "Any" clears the specific kinds; a specific kind clears "Any": the classic pair of handlers that call each other.
        f.Any.ValueChanged += on =>
        {
            if (on)
            {
                f.Full.IsOn = false;
                f.Part.IsOn = false;
            }
        };
        f.Full.ValueChanged += on => { if (on) f.Any.IsOn = false; };
        f.Part.ValueChanged += on => { if (on) f.Any.IsOn = false; };

        f.H.Click("Full");
        f.H.Click("Part");
        // Full and Part are both on here, because their handlers only cleared an Any that was
        // already off, which logs nothing. Turning Any on therefore logs two nested changes.
        f.H.Click("Any");

        Assert.Equal(new[] { "Full=True", "Part=True", "Any=True", "Full=False", "Part=False" }, f.Events);
        Assert.True(f.Any.IsOn);
        Assert.False(f.Full.IsOn || f.Part.IsOn);

        f.H.Click("Full");
        Assert.Equal(new[] { "Full=True", "Any=False" }, f.Events.Skip(5));
        Assert.True(f.Full.IsOn);
        Assert.False(f.Any.IsOn);
    }

    [Fact]
    public void A_handler_that_switches_its_own_toggle_back_wins_over_the_outer_change()
    {
        var f = new Form();
        f.Full.ValueChanged += on => { if (on) f.Part.IsOn = true; };
        f.Part.ValueChanged += on => { if (on) f.Full.IsOn = false; };

        f.H.Click("Full");

        // Full goes on, its handler turns Part on, and Part's handler turns Full off again before
        // the first change has returned. The innermost change must stand, with no late "Full=True"
        // after it.
        Assert.Equal(new[] { "Full=True", "Part=True", "Full=False" }, f.Events);
        Assert.False(f.Full.IsOn);
        Assert.True(f.Part.IsOn);
        f.AssertLastEventsMatchState();
    }

    [Fact]
    public void A_group_keeps_one_on_even_when_a_switched_off_member_turns_another_on()
    {
        var f = new Form(grouped: true);
        // Clicked before the handler below is added, so this only sets the starting state.
        f.H.Click("Any");
        // When "Any" goes off, its handler picks "Part" instead of the "Full" the user clicked.
        f.Any.ValueChanged += on => { if (!on) f.Part.IsOn = true; };

        f.H.Click("Full");

        Assert.Equal(1, new[] { f.Any, f.Full, f.Part }.Count(t => t.IsOn));
        Assert.True(f.Part.IsOn);
        f.AssertLastEventsMatchState();

        // Clicking the one that is on leaves it on: the group does not allow switching off.
        f.H.Click("Part");
        Assert.True(f.Part.IsOn);
    }

    [Fact]
    public void Without_notify_and_when_not_interactable_no_event_fires()
    {
        var f = new Form();
        f.Full.SetIsOnWithoutNotify(true);
        f.Part.Interactable = false;
        f.H.Click("Part");
        // Any is already off, so this assignment is no change and must not raise an event either.
        f.Any.IsOn = false;

        Assert.Empty(f.Events);
        Assert.True(f.Full.IsOn);
        Assert.False(f.Part.IsOn);
    }

    [Fact]
    public void Copied_toggles_join_the_copy_of_their_group()
    {
        var f = new Form(grouped: true);
        var copy = f.H.Find("Form").Instantiate();
        f.H.Frame();
        var copies = copy.GetComponentsInChildren<Toggle>().ToList();
        copies[0].IsOn = true;
        copies[1].IsOn = true;

        // Turning on the second copy switches off the first, so the copies act as one group, while
        // the toggles they were copied from stay off.
        Assert.False(copies[0].IsOn);
        Assert.True(copies[1].IsOn);
        Assert.False(f.Any.IsOn || f.Full.IsOn || f.Part.IsOn);
    }
}
