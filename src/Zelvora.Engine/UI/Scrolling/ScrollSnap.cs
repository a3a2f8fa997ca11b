using System.Numerics;
using Zelvora.Engine.Input;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// A horizontal view of pages, each as large as the view, that always comes to rest on a whole page. A drag past
/// <see cref="SwipeFraction"/> of the width (or a flick faster than <see cref="FlickSpeed"/>) goes to the next or previous page, a shorter one springs
/// back; a wheel notch and the Left and Right keys go one page. <see cref="currentPage"/> is the page in view, numbered
/// from 0; <see cref="PageChanged"/> fires when it changes. The pages are the view's own children.
/// </summary>
public sealed class ScrollSnap : UIElement, IDragHandler, IScrollHandler, IPageKeys
{
    public const float SwipeFraction = 0.2f;

    /// <summary>Release speed, in canvas units a second, above which a short swipe still turns the page.</summary>
    public const float FlickSpeed = 2000;

    private float _offset;
    private float _dragStartOffset;
    private bool _dragging;
    private float _velocity;
    private double _lastDragTime;
    private int _page;

    public ScrollSnap()
    {
        BlocksPointer = true;
        ClipsChildren = true;
    }

#pragma warning disable IDE1006 // The app's screens read the page index under this name.
    public int currentPage => _page;
#pragma warning restore IDE1006

    public event Action<int>? PageChanged;

    /// <summary>Seconds a page change takes to settle (unscaled time, so a paused game still pages).</summary>
    public float SnapSeconds { get; set; } = 0.25f;

    /// <summary>Draws page dots along the bottom edge.</summary>
    public bool ShowDots { get; set; }

    public int PageCount => Pages().Count;

    /// <summary>The scroll position in pages: 1.5 is half-way between pages 1 and 2.</summary>
    public float Position01 => Rect.Width <= 0 ? _page : _offset / Rect.Width;

    public bool IsSettled => !_dragging && Math.Abs(_offset - Target) < 0.5f;

    public void GoToPage(int page) => SetPage(page);

    /// <summary>Shows <paramref name="page"/> at once, without the sliding.</summary>
    public void JumpToPage(int page)
    {
        SetPage(page);
        _offset = Target;
    }

    /// <summary>The index of a page of this view, or the current page for anything else.</summary>
    public int PageIndexOf(UIElement page)
    {
        int i = Pages().IndexOf(page);
        return i < 0 ? _page : i;
    }

    public void NextPage() => SetPage(_page + 1);

    public void PreviousPage() => SetPage(_page - 1);

    public bool TakesDrag(Vector2 delta) => Math.Abs(delta.X) > Math.Abs(delta.Y);

    public void OnBeginDrag(Vector2 position)
    {
        _dragging = true;
        _dragStartOffset = _offset;
        _velocity = 0;
        _lastDragTime = Engine.Clock.UnscaledTime;
    }

    public void OnDrag(Vector2 position, Vector2 delta)
    {
        _offset = Math.Clamp(_offset - delta.X, -Rect.Width * 0.25f, (Math.Max(0, PageCount - 1) * Rect.Width) + (Rect.Width * 0.25f));
        double now = Engine.Clock.UnscaledTime;
        float dt = (float)Math.Max(now - _lastDragTime, 1.0 / 240);
        _lastDragTime = now;
        // Smoothed so one jittery frame does not decide the flick.
        _velocity = (_velocity * 0.3f) + (-delta.X / dt * 0.7f);
    }

    public void OnEndDrag(Vector2 position)
    {
        _dragging = false;
        float moved = _offset - _dragStartOffset;
        int from = (int)Math.Round(_dragStartOffset / Math.Max(1, Rect.Width));
        bool flick = Math.Abs(_velocity) >= FlickSpeed && Math.Sign(_velocity) == Math.Sign(moved);
        if (Math.Abs(moved) >= Rect.Width * SwipeFraction || flick) SetPage(from + Math.Sign(moved));
        else SetPage(from);
    }

    /// <summary>
    /// The wheel turns pages. Off where pages hold lists: a wheel turned to scroll a list must never land on another
    /// page when the list ends or is too short to scroll.
    /// </summary>
    public bool WheelTurnsPages { get; set; } = true;

    public bool OnScroll(float notches)
    {
        if (notches == 0 || !WheelTurnsPages) return false;
        SetPage(_page + (notches > 0 ? -1 : 1));
        return true;
    }

    public bool OnKey(InputEvent key, InputState input)
    {
        switch (key.Key)
        {
            case Key.Left:
                SetPage(_page - 1);
                return true;
            case Key.Right:
                SetPage(_page + 1);
                return true;
        }
        return false;
    }

    protected internal override void Update()
    {
        if (_dragging) return;
        float target = Target;
        float dt = Engine.Clock.UnscaledDeltaTime;
        // Ease out: cover a fixed share of the remaining way each frame, then land exactly.
        float k = SnapSeconds <= 0 ? 1 : 1 - MathF.Exp(-dt * 5 / SnapSeconds);
        _offset += (target - _offset) * k;
        if (Math.Abs(target - _offset) < 0.5f) _offset = target;
    }

    protected internal override void OnLayout(ITextMeasurer measurer)
    {
        var pages = Pages();
        float w = Rect.Width / Math.Max(WorldScale, 0.0001f);
        for (int i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            p.AnchorMin = Vector2.Zero;
            p.AnchorMax = new Vector2(0, 1);
            p.Pivot = Vector2.Zero;
            p.Size = new Vector2(w, 0);
            p.Position = new Vector2((i * w) - (_offset / Math.Max(WorldScale, 0.0001f)), 0);
        }
    }

    protected internal override void DrawOver(IRenderer renderer, ITextMeasurer measurer)
    {
        if (!ShowDots) return;
        int n = PageCount;
        float s = WorldScale, gap = 32 * s;
        float x0 = Rect.CenterX - ((n - 1) * gap / 2);
        for (int i = 0; i < n; i++)
            renderer.FillCircle(new Vector2(x0 + (i * gap), Rect.Bottom - (32 * s)), (i == _page ? 10 : 7) * s, i == _page ? Theme.Teal : Theme.Line);
    }

    private float Target => _page * Rect.Width;

    private void SetPage(int page)
    {
        int n = PageCount;
        page = n == 0 ? 0 : Math.Clamp(page, 0, n - 1);
        if (page == _page) return;
        _page = page;
        PageChanged?.Invoke(page);
    }

    private List<UIElement> Pages()
    {
        var list = new List<UIElement>();
        foreach (var c in Owner.Children)
        {
            if (!c.ActiveSelf) continue;
            var e = c.GetComponent<UIElement>();
            if (e != null && !e.IgnoreLayout) list.Add(e);
        }
        return list;
    }
}
