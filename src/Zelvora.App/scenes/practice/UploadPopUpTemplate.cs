using System.Numerics;
using Zelvora.App.Interview.Practice;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Practice;

/// <summary>The upload pop-up: the screen dimmed, a card with the percentage in large type over a progress bar.</summary>
public static class UploadPopUpTemplate
{
    public const string PopUpName = "UploadingPopUp";
    public const string StatusName = "UploadingStatusText";
    public const string SliderName = "UploadSliderImage";

    public static void Build(SceneObject root, PracticeFlowController manager)
    {
        var parts = Build(root, "Uploading your answer");
        manager.UploadingStatusText = parts.Status;
        manager.UploadSliderImage = parts.Slider;
        manager.UploadingPopUp = parts.PopUp;
    }

    /// <summary>The pop-up, hidden, with its title, percentage text and bar, for any controller.</summary>
    public static (SceneObject PopUp, Text Title, Text Status, Image Slider) Build(SceneObject root, string titleText)
    {
        var popUp = Widgets.Panel(root, PopUpName, Theme.Dim);
        popUp.IgnoreLayout = true;
        var card = Widgets.Card(popUp.Owner, "UploadCard");
        card.Place(new Vector2(0.5f, 0.5f), 0, 0, 984, 560);
        var title = Widgets.Text(card.Owner, "UploadTitle", titleText, Theme.Title, Theme.Navy, TextAlign.Center);
        title.TopStretch(Theme.Margin, 80, Theme.Margin, Theme.Margin);
        var status = Widgets.Text(card.Owner, StatusName, "", Theme.Countdown, Theme.Teal, TextAlign.Center);
        status.TopStretch(152, 112, Theme.Margin, Theme.Margin);

        var track = Widgets.Image(card.Owner, "UploadTrack", Theme.Line, 888, 32);
        track.CornerRadius = 16;
        track.TopStretch(304, 32, Theme.Margin, Theme.Margin);
        var fill = Widgets.Image(track.Owner, SliderName, Theme.Teal, 888, 32);
        fill.CornerRadius = 16;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.Stretch();

        var hint = Widgets.Text(card.Owner, "UploadHint", "If Zelvora closes, the upload goes on the next time it opens.", Theme.Body, Theme.Slate, TextAlign.Center);
        hint.TopStretch(376, 136, Theme.Margin, Theme.Margin);

        var done = popUp.Owner.AddComponent<UploadDone>();
        done.Title = title;
        done.UploadingTitle = title.Value;
        done.Status = status;
        done.Tick = Widgets.Icon(card.Owner, "UploadedIcon", Icons.CheckCircle, 96, Theme.Teal);
        done.Tick.IgnoreLayout = true;
        done.Tick.Place(new Vector2(0.5f, 0), 0, 160, 96, 96);
        done.Tick.Owner.SetActive(false);

        popUp.Owner.SetActive(false);
        return (popUp.Owner, title, status, fill);
    }
}

/// <summary>
/// The upload pop-up's finish: the bar full, the title saying the upload is done and a tick in place of the
/// percentage, for a moment before the pop-up goes, so an upload quicker than a glance is still seen to have happened.
/// </summary>
public sealed class UploadDone : Behaviour
{
    public const string UploadedTitle = "Uploaded";
    public const float ShownSeconds = 1.2f;

    public Text Title = null!;
    public Text Status = null!;
    public Icon Tick = null!;
    public string UploadingTitle = "";

    public bool IsShowingDone => Owner.ActiveSelf && Tick.Owner.ActiveSelf;

    /// <summary>Shows the finished state and hides the pop-up <see cref="ShownSeconds"/> later.</summary>
    public void Finish()
    {
        Title.Value = UploadedTitle;
        Tick.Owner.SetActive(true);
        Status.Owner.SetActive(false);
        Invoke(nameof(Hide), ShownSeconds);
    }

    /// <summary>Hides the pop-up unless it has been opened for another upload since.</summary>
    public void Hide()
    {
        if (Tick.Owner.ActiveSelf) Owner.SetActive(false);
    }

    protected override void OnEnable()
    {
        // Enabled once while the template is still wiring it.
        if (Title is null || Tick is null || Status is null) return;
        // A controller may have titled the pop-up for this upload just before opening it.
        if (Title.Value == UploadedTitle) Title.Value = UploadingTitle;
        Tick.Owner.SetActive(false);
        Status.Owner.SetActive(true);
    }
}
