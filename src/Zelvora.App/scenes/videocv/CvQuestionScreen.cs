/*
 * Builds the screen on which a question is read and answered, and gives the manager the parts that
 * change: preview, number, question, recording badge, timer and its caption. The texts start empty
 * and the screen inactive, so nothing is seen until the manager fills and shows it. The badge and
 * the timer cell come from QuestionScreenTemplate, and the caption is then looked up by name
 * inside that cell.
 */
using Zelvora.App.Interview.Recording;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.VideoCV;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.VideoCv;

/// <summary>
/// The question screen: the live preview filling it, "Question n of 3" and the question on a card at the top in
/// title type, the recording badge, and one countdown cell at the bottom that says whether to read or to answer.
/// </summary>
public static class CvQuestionScreen
{
    public const string ScreenName = "QuestionScreen";
    public const string PreviewName = "CameraPreview";
    public const string NumberName = "QuestionNumberText";
    public const string QuestionTextName = "QuestionText";
    public const string AnswerTimerName = "AnswerTimer";
    public const string TimerCaptionName = "Caption";

    public static void Build(SceneObject root, InterviewManagerNew manager)
    {
        var screen = Widgets.Panel(root, ScreenName, Theme.Navy);
        // The preview below is fitted to cover the screen and can grow beyond it; clipping cuts
        // off what sticks out.
        screen.ClipsChildren = true;

        var preview = Widgets.RawImage(screen.Owner, PreviewName);
        preview.Stretch();
        preview.IgnoreLayout = true;
        preview.Owner.AddComponent<AspectRatioFitter>().Mode = AspectMode.EnvelopeParent;
        manager.CameraAsBackgroundInstance = preview.Owner.AddComponent<CameraAsBackground>();

        var card = Widgets.Panel(screen.Owner, "QuestionCard", QuestionScreenTemplate.Veil);
        card.CornerRadius = Theme.Radius;
        card.TopStretch(Theme.Margin, 440, Theme.Margin, Theme.Margin);
        manager.QuestionNumberText = Widgets.Text(card.Owner, NumberName, "", Theme.Caption, Theme.Amber);
        manager.QuestionNumberText.TopStretch(Theme.Margin - Theme.Grid, 48, Theme.Margin, Theme.Margin);
        var question = Widgets.Text(card.Owner, QuestionTextName, "", Theme.Title, Theme.OffWhite);
        question.VerticalAlign = VerticalAlign.Top;
        // Runs from 104 to 408 inside the 440 high card, below the number line. Top alignment
        // keeps a short question next to its number instead of floating in the middle.
        question.TopStretch(104, 304, Theme.Margin, Theme.Margin);
        manager.QuestionText = question;

        manager.RecordingIndicator = QuestionScreenTemplate.BuildRecordingBadge(screen.Owner);

        var bar = Widgets.Row(screen.Owner, "TimerBar", 216, Theme.Grid * 3);
        // Insets of 288 on both sides keep the single cell narrow and centred; the height repeats
        // the 216 given to the row.
        bar.Owner.GetComponent<UIElement>()!.BottomStretch(Theme.Margin, 216, 288, 288);
        manager.AnswerTimer = QuestionScreenTemplate.BuildTimer(bar.Owner, "AnswerCell", "GET READY", AnswerTimerName);
        // Has to follow BuildTimer, which makes the cell. The lookup relies on the names
        // "AnswerCell" and "Caption", so renaming either in one place makes the build fail here
        // with a null reference.
        manager.AnswerTimerCaption = bar.Owner.Find("AnswerCell")!.Find(TimerCaptionName)!.GetComponent<Text>()!;

        screen.Owner.SetActive(false);
        manager.QuestionScreen = screen.Owner;
    }
}
