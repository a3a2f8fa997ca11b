using System.Numerics;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Splash;

/// <summary>
/// Pages side by side that snap one at a time: a swipe of a quarter page moves to the next or the previous one, and
/// only the current page is shown. Page changes are announced, so the dots can follow.
/// </summary>
public sealed class IntroPageView : UIElement, IDragHandler
{
    private float _dragged;

    public IntroPageView() => BlocksPointer = true;

    public int currentPage { get; private set; }

    public int PageCount => Owner.ChildCount;

    public event Action<int>? PageChanged;

    public void GoToScreen(int page)
    {
        page = Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
        bool changed = page != currentPage;
        currentPage = page;
        ShowCurrent();
        if (changed) PageChanged?.Invoke(page);
    }

    public void NextScreen() => GoToScreen(currentPage + 1);

    public void PreviousScreen() => GoToScreen(currentPage - 1);

    protected override void Start() => ShowCurrent();

    public void OnBeginDrag(Vector2 position) => _dragged = 0;

    public void OnDrag(Vector2 position, Vector2 delta) => _dragged += delta.X;

    public void OnEndDrag(Vector2 position)
    {
        float threshold = Rect.Width / 4;
        if (_dragged <= -threshold) NextScreen();
        else if (_dragged >= threshold) PreviousScreen();
        _dragged = 0;
    }

    private void ShowCurrent()
    {
        for (int i = 0; i < PageCount; i++) Owner.GetChild(i).SetActive(i == currentPage);
    }
}
