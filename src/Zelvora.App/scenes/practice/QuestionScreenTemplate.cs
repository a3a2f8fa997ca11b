using System.Numerics;
using Zelvora.App.Interview.Practice;
using Zelvora.App.Interview.Recording;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.Practice;

/// <summary>
/// The question screen: the live preview filling it, the question on a card at the top, the recording badge, and at
/// the bottom the two countdowns side by side in countdown type, over the skip button.
/// </summary>
public static class QuestionScreenTemplate
{
    public const string ScreenName = "QuestionScreen";
    public const string PreviewName = "CameraPreview";
    public const string QuestionTextName = "QuestionText";
    public const string ReadingTimerName = "QuestionTimerText";
    public const string AnswerTimerName = "AnswerTimer";
    public const string SkipName = "SkipButton";
    public const string RecordingName = "RecordingIndicator";

    /// <summary>The navy of the cards over the preview, translucent so the picture shows through a little.</summary>
    public static readonly Zelvora.Engine.Rendering.Color Veil = Theme.Navy.WithAlpha(215);

    public static void Build(SceneObject root, PracticeFlowController manager)
    {
        var screen = Widgets.Panel(root, ScreenName, Theme.Navy);
        screen.ClipsChildren = true;

        var preview = Widgets.RawImage(screen.Owner, PreviewName);
        preview.Stretch();
        // The picture covers the screen and is cropped at its edges: a background, not a neighbour of the cards.
        preview.IgnoreLayout = true;
        preview.Owner.AddComponent<AspectRatioFitter>().Mode = AspectMode.EnvelopeParent;
        manager.CameraAsBackgroundInstance = preview.Owner.AddComponent<CameraAsBackground>();

        var card = Widgets.Panel(screen.Owner, "QuestionCard", Veil);
        card.CornerRadius = Theme.Radius;
        card.TopStretch(Theme.Margin, 440, Theme.Margin, Theme.Margin);
        Widgets.Text(card.Owner, "QuestionCaption", "QUESTION", Theme.Caption, Theme.Amber)
            .TopStretch(Theme.Margin - Theme.Grid, 48, Theme.Margin, Theme.Margin);
        // Title type: the question is read from arm's length while the user faces the camera.
        var question = Widgets.Text(card.Owner, QuestionTextName, "", Theme.Title, Theme.OffWhite);
        question.VerticalAlign = VerticalAlign.Top;
        question.TopStretch(104, 304, Theme.Margin, Theme.Margin);
        manager.QuestionText = question;

        manager.RecordingIndicator = BuildRecordingBadge(screen.Owner);
        BuildTimers(screen.Owner, manager);

        var skip = Widgets.Button(screen.Owner, SkipName, "Skip", ButtonStyle.Secondary);
        skip.BottomStretch(Theme.Margin, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        skip.Clicked += manager.OnClickSkipButton;
        skip.Owner.SetActive(false);
        manager.SkipButton = skip.Owner;

        screen.Owner.SetActive(false);
        manager.QuestionScreen = screen.Owner;
    }

    /// <summary>The red "REC" badge at the right under the question card, hidden until the writer starts.</summary>
    public static SceneObject BuildRecordingBadge(SceneObject screen)
    {
        var badge = Widgets.Panel(screen, RecordingName, Theme.Red);
        badge.CornerRadius = 40;
        badge.Place(new Vector2(1, 0), -Theme.Margin, 512, 224, 80);
        var dot = Widgets.Image(badge.Owner, "RecordingDot", Theme.Surface, 32, 32);
        dot.CornerRadius = 16;
        dot.Place(new Vector2(0, 0.5f), 32, 0, 32, 32);
        Widgets.Text(badge.Owner, "RecordingLabel", "REC", Theme.Body, Theme.Surface).At(88, 8, 112, 64);
        badge.Owner.SetActive(false);
        return badge.Owner;
    }

    private static void BuildTimers(SceneObject screen, PracticeFlowController manager)
    {
        var bar = Widgets.Row(screen, "TimerBar", 216, Theme.Grid * 3);
        bar.Padding = default;
        bar.Owner.GetComponent<UIElement>()!.BottomStretch(Theme.Margin + Theme.ButtonHeight + (Theme.Grid * 3), 216, Theme.Margin, Theme.Margin);
        manager.QuestionTimerText = BuildTimer(bar.Owner, "ReadingCell", "READ", ReadingTimerName);
        manager.AnswerTimer = BuildTimer(bar.Owner, "AnswerCell", "ANSWER", AnswerTimerName);
    }

    /// <summary>A translucent cell with its caption over a countdown in countdown type; returns the countdown.</summary>
    public static Text BuildTimer(SceneObject bar, string name, string caption, string timerName)
    {
        var cell = Widgets.Panel(bar, name, Veil);
        cell.CornerRadius = Theme.Radius;
        Widgets.Text(cell.Owner, "Caption", caption, Theme.Caption, Theme.OffWhite, TextAlign.Center)
            .TopStretch(Theme.Grid * 3, 48, Theme.Grid * 2, Theme.Grid * 2);
        var timer = Widgets.Text(cell.Owner, timerName, "", Theme.Countdown, Theme.Amber, TextAlign.Center);
        timer.TopStretch(80, 112, Theme.Grid * 2, Theme.Grid * 2);
        return timer;
    }
}
