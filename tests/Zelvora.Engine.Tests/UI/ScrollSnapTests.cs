/*
 * Checks the horizontal page view: which gestures turn a page, where it comes to rest and what it
 * reports. Most tests build a Pages fixture, send it drags, wheel turns, keys or GoToPage calls,
 * and let it settle before measuring positions. The current page is the target and can change
 * while the view is still sliding, so page numbers and positions are checked separately.
 */
using System.Numerics;
using Zelvora.Engine.Input;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class ScrollSnapTests
{
    /// <summary>
    /// A page view with one button on each page. All buttons share one click counter, and Changes
    /// keeps the reported pages in order.
    /// </summary>
    private sealed class Pages
    {
        public readonly SceneHarness H = new();
        public readonly List<int> Changes = new();
        public ScrollSnap View = null!;
        public int Clicks;

        public Pages(int count = 4)
        {
            H.Start(scene =>
            {
                View = Widgets.ScrollSnap(Widgets.Canvas(scene).Owner, "Dashboard");
                for (int i = 0; i < count; i++)
                {
                    var page = Widgets.Page(View, $"Page{i}");
                    var b = Widgets.Button(page.Owner, $"Action{i}", $"Action {i}");
                    b.TopStretch(400, 120, 48, 48);
                    b.Clicked += () => Clicks++;
                }
                // Subscribed after the pages are added, so reports raised while they are being
                // built are not recorded.
                View.PageChanged += Changes.Add;
            });
        }

        /// <summary>
        /// Fails the test if the view is still moving after 2 seconds of engine time.
        /// </summary>
        public void Settle() => H.AdvanceUntil(() => View.IsSettled, 2, "the page view to come to rest");
    }

    /// <summary>
    /// The second and third rows cover the same 150 units; only the time differs, so speed alone
    /// turns the page there.
    /// </summary>
    public static TheoryData<string, float, int, int> Drags => new()
    {
        // name, distance, frames the drag takes, page it rests on
        { "a swipe left past the threshold goes to the next page", -400, 8, 1 },
        { "a short slow swipe springs back", -150, 8, 0 },
        { "a short quick flick turns the page", -150, 2, 1 },
        { "a swipe right on the first page stays", 500, 8, 0 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Drags_snap_to_a_whole_page(string name, float dx, int frames, int page)
    {
        var p = new Pages();
        p.H.DragFrom(new Vector2(540, 1200), new Vector2(dx, 0), frames);
        p.Settle();
        Assert.True(page == p.View.currentPage, name);
        // Pages are 1080 wide, so at rest on page 1 the first page sits at -1080.
        Assert.Equal(page * 1080, -p.H.Element("Page0").Rect.X, 0.5);
        // Springing back to the same page must not be reported as a change.
        Assert.Equal(page == 0 ? Array.Empty<int>() : new[] { page }, p.Changes);
    }

    [Fact]
    public void A_swipe_that_starts_on_a_button_pages_and_does_not_click()
    {
        var p = new Pages();
        // The press lands on the button, but the movement turns it into a swipe. The real click on
        // the next page then shows that buttons still work afterwards.
        p.H.Drag("Action0", new Vector2(-500, 0));
        p.Settle();
        Assert.Equal(1, p.View.currentPage);
        Assert.Equal(0, p.Clicks);
        p.H.Click("Action1");
        Assert.Equal(1, p.Clicks);
    }

    [Fact]
    public void Wheel_and_arrow_keys_page_one_at_a_time_and_stop_at_the_ends()
    {
        var p = new Pages(3);
        p.H.Scroll("Dashboard", -1);
        p.H.PressKey(Key.Right);
        // With three pages, the wheel leads to page 1, the first Right to page 2, and this one has
        // nowhere to go. The second wheel turn back below is likewise spent at page 0. Neither
        // adds to Changes, hence 1, 2, 1, 0.
        p.H.PressKey(Key.Right);
        p.Settle();
        Assert.Equal(2, p.View.currentPage);
        p.H.PressKey(Key.Left);
        p.H.Scroll("Dashboard", 1);
        p.H.Scroll("Dashboard", 1);
        p.Settle();
        Assert.Equal(0, p.View.currentPage);
        Assert.Equal(new[] { 1, 2, 1, 0 }, p.Changes);
    }

    [Fact]
    public void With_wheel_paging_off_the_wheel_leaves_the_page_and_reaches_a_list_on_it()
    {
        var h = new SceneHarness();
        ScrollSnap view = null!;
        VerticalLayout list = null!;
        h.Start(scene =>
        {
            view = Widgets.ScrollSnap(Widgets.Canvas(scene).Owner, "Tabs");
            view.WheelTurnsPages = false;
            list = Widgets.ScrollView(Widgets.Page(view, "Page0").Owner, "List");
            for (int i = 0; i < 30; i++) Widgets.Button(list.Owner, $"Row{i}", $"Row {i}");
            Widgets.Page(view, "Page1");
        });
        // The scroll component sits on the parent of the returned content layout.
        var scroll = list.Owner.Parent!.GetComponent<ScrollView>()!;
        h.Scroll("Tabs", -3);
        h.Advance(0.5);
        Assert.True(scroll.Offset > 0);
        // At the list's end, and on a page with nothing to scroll, turning on changes no page either.
        h.Scroll("Tabs", -100);
        // The list is already at its end, so these notches have nothing left to scroll and must
        // not pass on to the page view.
        h.Scroll("Tabs", -5);
        h.Advance(0.5);
        Assert.Equal(0, view.currentPage);
    }

    [Fact]
    public void Go_to_page_slides_there_and_reports_once()
    {
        var p = new Pages();
        p.View.GoToPage(3);
        // Asking for the page it is already heading to adds no second report, and the pages passed
        // on the way are not reported either.
        p.View.GoToPage(3);
        p.H.Frame();
        // One frame later the view is still sliding, so the move is not a jump.
        Assert.False(p.View.IsSettled);
        p.Settle();
        Assert.Equal(new[] { 3 }, p.Changes);
        Assert.True(p.H.Element("Page3").Rect.X is > -1 and < 1);
        p.View.GoToPage(99);
        // A number past the end leaves the view on the last page, 3.
        Assert.Equal(3, p.View.currentPage);
    }

    [Fact]
    public void Arrow_keys_stay_with_a_focused_text_field()
    {
        var p = new Pages();
        var field = Widgets.InputField(p.H.Find("Page0"), "Search", "");
        field.TopStretch(700, 120, 48, 48);
        p.H.TypeInto("Search", "ab");
        // The caret is already at the end, at 2, so Right cannot move it, and even then the key
        // must not reach the page view. Left then moves the caret to 1.
        p.H.PressKey(Key.Right);
        p.H.PressKey(Key.Left);
        Assert.Equal(0, p.View.currentPage);
        Assert.Equal(1, field.CaretPosition);
    }
}
