/*
 * Turns the gallery's button clicks into timed and animated changes on widgets that the scene
 * builders created. The builders assign the properties after adding this component, so until then
 * they are null and the methods that use them would throw.
 */
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Gallery;

/// <summary>The gallery's few moving parts: page buttons, the banner's in-and-out, the busy panel, the tween demo.</summary>
public sealed class GalleryController : Behaviour
{
    public ScrollSnap Pages { get; set; } = null!;
    public List<Button> NavButtons { get; } = new();
    public BannerAnimator Banner { get; set; } = null!;
    public Text BannerText { get; set; } = null!;
    public Panel Busy { get; set; } = null!;
    public ModalWindow Modal { get; set; } = null!;
    public UIElement Chip { get; set; } = null!;
    public float ChipTravel { get; set; }

    private bool _chipOut;

    public void ShowBanner(string text, float seconds)
    {
        BannerText.Value = text;
        Banner.Owner.SetActive(true);
        Banner.Play(BannerAnimator.In);
        // The call is scheduled by method name; nameof keeps that name right if HideBanner is
        // renamed.
        Invoke(nameof(HideBanner), seconds);
    }

    public void HideBanner() => Banner.Play(BannerAnimator.Out);

    public void ShowBusy(float seconds)
    {
        Busy.Owner.SetActive(true);
        Invoke(nameof(HideBusy), seconds);
    }

    public void HideBusy() => Busy.Owner.SetActive(false);

    public void MoveChip()
    {
        _chipOut = !_chipOut;
        // Y is kept and X alternates: ChipTravel on the first click, 0 on the second.
        var to = Chip.Position with { X = _chipOut ? ChipTravel : 0 };
        Tween.Move(Chip, to, 0.5f, _chipOut ? Ease.OutBack : Ease.InBack, snapping: true);
    }

    protected override void Update()
    {
        // The highlight is worked out from the current page, not from clicks, so it also follows
        // page changes made without these buttons. Button i must therefore stand for page i.
        for (int i = 0; i < NavButtons.Count; i++)
            NavButtons[i].Style = i == Pages.currentPage ? ButtonStyle.Secondary : ButtonStyle.Plain;
    }
}
