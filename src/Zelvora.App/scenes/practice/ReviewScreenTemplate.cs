/*
 * Builds the review screen once, hidden, and ties it to the controller in both directions: the
 * parts the controller works with are stored in its fields, and clicks and video events call its
 * methods. Build places the header, closing text, video box and upload row at fixed distances from
 * the top, then BuildActions adds the buttons in a column below them. The controller must exist
 * before Build runs, because the handlers are bound to that instance. Only the starting state is
 * set here; later changes go through the stored fields.
 */
using System.Numerics;
using Zelvora.App.Interview.Feedback;
using Zelvora.App.Interview.Practice;
using Zelvora.App.Interview.Upload;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Video;

namespace Zelvora.App.Scenes.Practice;

/// <summary>
/// The review screen: the answer's first picture in a portrait frame, then the actions in rows that close up when
/// one is hidden (next on the last question, upload where the interview takes no uploads).
/// </summary>
public static class ReviewScreenTemplate
{
    public const string ScreenName = "VideoPlayerScreen";
    public const string FrameName = "VideoFrame";
    public const string PlayBackName = "PlayBackButton";
    public const string RetryName = "RetryButton";
    public const string NextName = "NextQuestionButton";
    public const string UploadName = "UploadRecordingButton";
    public const string ShareName = "ShareButton";
    public const string RestartName = "RestartButton";
    public const string HomeName = "ReviewHomeButton";
    public const string FinishedName = "FinishedText";
    public const string FeedbackName = "FeedbackButton";

    public static void Build(SceneObject root, PracticeFlowController manager)
    {
        var screen = Widgets.Panel(root, ScreenName, Theme.OffWhite);
        // Laid over the question screen, which stays open behind it.
        screen.IgnoreLayout = true;
        ReviewParts.Header(screen.Owner, "Review your answer");

        // Takes 264 to 328, just above the video box at 352. Its space is kept while it is hidden,
        // because the box below has a fixed top and does not move up.
        var finished = Widgets.Text(screen.Owner, FinishedName, "Interview complete. Well done!", Theme.Body, Theme.Teal, TextAlign.Center);
        finished.TopStretch(264, 64, Theme.Margin, Theme.Margin);
        finished.Owner.SetActive(false);
        manager.FinishedText = finished.Owner;

        // As large as the actions below leave room for: the answer is what the screen is about.
        var (frame, player) = ReviewParts.VideoBox(screen.Owner, FrameName, 352, 504, 776, "Preparing your answer…");
        // Both handlers run each time the player reports Prepared, in the order they are added
        // here, so PrepareCompleted is done before PrepareCompletedString starts.
        player.Prepared += _ => manager.PrepareCompleted();
        player.Prepared += _ => manager.PrepareCompletedString();
        player.Finished += _ => manager.VideoFinished();
        manager.VideoFrame = frame;
        manager.videoPlayer = player;

        // The video box ends at 352 + 776 = 1128, so this row starts 24 below it. Being 96 high it
        // ends at 1248, again 24 above the actions at 1272. Changing one height means moving what
        // lies under it by hand.
        manager.UploadState = ReviewParts.UploadStateRow(screen.Owner, 1152);

        BuildActions(screen.Owner, manager);
        screen.Owner.SetActive(false);
        manager.VideoPlayerScreen = screen.Owner;
        // Built on the root and after the review screen, so it is not switched off with that
        // screen and lies over it.
        manager.AnswerFeedbackPanel = FeedbackPanel.Build(root, PracticeHeader.Height);
    }

    private static void BuildActions(SceneObject screen, PracticeFlowController manager)
    {
        var column = Widgets.Column(screen, "ReviewActions", Theme.Grid * 3);
        column.Owner.GetComponent<UIElement>()!.Place(new Vector2(0.5f, 0), 0, 1272, 984, 0);

        var first = Widgets.Row(column.Owner, "ReviewRow", Theme.ButtonHeight);
        // One primary action, the next question; the rest are secondary and say what they do with an icon too.
        var playBack = Widgets.Button(first.Owner, PlayBackName, InterviewPracticeManager.ReviewLabel, ButtonStyle.Secondary).WithIcon(Icons.Play);
        playBack.Clicked += manager.OnClickPlayBackButton;
        manager.PlayBackButton = playBack;
        // The ! checks nothing at run time: a null caption would be stored here and fail only
        // where it is used.
        manager.PlayBackButtonText = playBack.CaptionText!;
        // Retry and Feedback are not stored on the controller, so unlike Next and Upload they have
        // no field through which to be hidden.
        Widgets.Button(first.Owner, RetryName, "Retry", ButtonStyle.Secondary).WithIcon(Icons.Record).Clicked += manager.OnClickRetrySameQuestion;
        Widgets.Button(first.Owner, FeedbackName, PracticeFlowController.FeedbackLabel, ButtonStyle.Secondary).WithIcon(Icons.Feedback).Clicked += manager.OpenFeedback;

        var next = Widgets.Button(column.Owner, NextName, "Next question").WithIcon(Icons.Forward);
        next.Clicked += manager.ShowNextQuestion;
        // Next stands directly in the column, so hiding this object frees its whole place.
        manager.NextQuestionButton = next.Owner;

        var send = Widgets.Row(column.Owner, "SendRow", Theme.ButtonHeight);
        var upload = Widgets.Button(send.Owner, UploadName, "Upload", ButtonStyle.Secondary).WithIcon(Icons.Upload);
        upload.Clicked += manager.UploadVideo;
        // Only the button is switched, not SendRow, so Share stays in the row when Upload is
        // hidden.
        upload.Owner.SetActive(false);
        manager.UploadRecordingButton = upload.Owner;
        Widgets.Button(send.Owner, ShareName, "Share", ButtonStyle.Secondary).WithIcon(Icons.Share).Clicked += manager.ShareCurrentVideo;

        var leave = Widgets.Row(column.Owner, "LeaveRow", Theme.ButtonHeight);
        Widgets.Button(leave.Owner, RestartName, "Restart", ButtonStyle.Secondary).WithIcon(Icons.Restart).Clicked += manager.ReloadPracticeInterviewScene;
        Widgets.Button(leave.Owner, HomeName, "Home", ButtonStyle.Secondary).WithIcon(Icons.Home).Clicked += manager.GoToMainMenu;

    }
}
