using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// A window over the screen: the element itself is the dimmed backdrop that covers the whole canvas and swallows
/// pointer hits; the window card is a child. While open, Tab stays inside it and page views behind ignore arrow keys.
/// </summary>
public sealed class ModalWindow : UIElement
{
    private bool _open;

    public ModalWindow()
    {
        BlocksPointer = true;
        // An overlay over its siblings, never a neighbour a layout group should place.
        IgnoreLayout = true;
        Stretch();
    }

    public Color Backdrop { get; set; } = Theme.Dim;

    public bool IsOpen => _open && IsShown;

    public event Action? Opened;
    public event Action? Closed;

    public void Open()
    {
        _open = true;
        Owner.SetActive(true);
        Owner.SetSiblingIndex(int.MaxValue);
        Canvas?.Ui?.ModalOpened(this);
        Opened?.Invoke();
    }

    public void Close()
    {
        if (!_open && !Owner.ActiveSelf) return;
        _open = false;
        Canvas?.Ui?.ModalClosed(this);
        Owner.SetActive(false);
        Closed?.Invoke();
    }

    protected override void OnEnable()
    {
        // Activated directly by app code (a screen field shown with SetActive) counts as opened.
        _open = true;
        Canvas?.Ui?.ModalOpened(this);
    }

    protected override void OnDisable()
    {
        _open = false;
        Canvas?.Ui?.ModalClosed(this);
    }

    protected internal override void Draw(IRenderer renderer, ITextMeasurer measurer)
    {
        if (Backdrop.A > 0) renderer.FillRect(Rect, Backdrop);
    }
}
