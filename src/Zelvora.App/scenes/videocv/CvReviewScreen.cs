/*
 * Builds the review part of the video CV scene as a tree of widgets under the root and keeps no
 * state of its own. Build wires clicks and player events to methods of InterviewManagerNew and
 * stores in it the widgets it works with later, so the manager must exist before the call. The
 * finished tree is left inactive and is reached through the manager's VideoPlayerScreen.
 */
using System.Numerics;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.VideoCV;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Video;

namespace Zelvora.App.Scenes.VideoCv;

/// <summary>
/// The review screen: the video's first picture in a portrait frame, then its actions: watch (full screen or here),
/// the on-machine feedback, upload the video, fill in the career form, share the invitation, record again, go home.
/// </summary>
public static class CvReviewScreen
{
    public const string ScreenName = "VideoPlayerScreen";
    public const string FrameName = "VideoFrame";
    public const string PlayBackName = "PlayBackButton";
    public const string PlayHereName = "PlayHereButton";
    public const string UploadName = "UploadVideoButton";
    public const string FormName = "CareerFormButton";
    public const string ShareName = "ShareButton";
    public const string RetryName = "RetryButton";
    public const string HomeName = "ReviewHomeButton";
    public const string FeedbackName = "FeedbackButton";

    public static void Build(SceneObject root, InterviewManagerNew manager)
    {
        var screen = Widgets.Panel(root, ScreenName, Theme.OffWhite);
        screen.IgnoreLayout = true;
        ReviewParts.Header(screen.Owner, "Your video CV");

        // As large as the actions below leave room for, as on the practice review.
        var (frame, player) = ReviewParts.VideoBox(screen.Owner, FrameName, 288, 450, 800, "Preparing your video…");
        // Both handlers are attached before the manager is given the player, so a video started
        // through the manager cannot finish preparing unheard.
        player.Prepared += _ => manager.PrepareCompleted();
        player.Finished += _ => manager.VideoFinished();
        manager.VideoFrame = frame;
        // FirebaseVideoCVUpload reads the path of the video to send from this player, so it must
        // be set before an upload starts.
        manager._videoPlayer = player;

        manager.UploadState = ReviewParts.UploadStateRow(screen.Owner, 1112);

        var column = Widgets.Column(screen.Owner, "ReviewActions", Theme.Grid * 3);
        column.Owner.GetComponent<UIElement>()!.Place(new Vector2(0.5f, 0), 0, 1232, 984, 0);

        var watch = Widgets.Row(column.Owner, "WatchRow", Theme.ButtonHeight);
        // One primary action, the upload; the rest are outlined and say what they do with an icon too.
        var playBack = Widgets.Button(watch.Owner, PlayBackName, InterviewManagerNew.ReviewLabel, ButtonStyle.Secondary).WithIcon(Icons.Play);
        playBack.Clicked += manager.OnClickPlayBackButton;
        manager.PlayBackButton = playBack;
        // The caption is stored beside its button so that the manager can change the wording in
        // place; it starts as ReviewLabel.
        manager.PlayBackButtonText = playBack.CaptionText!;
        var here = Widgets.Button(watch.Owner, PlayHereName, "Play here", ButtonStyle.Secondary).WithIcon(Icons.Video);
        here.Clicked += manager.PlayDelayed;
        manager.PlayHereButton = here;
        Widgets.Button(watch.Owner, FeedbackName, Zelvora.App.Interview.Practice.PracticeFlowController.FeedbackLabel, ButtonStyle.Secondary)
            .WithIcon(Icons.Feedback).Clicked += manager.OpenFeedback;

        var upload = Widgets.Button(column.Owner, UploadName, "Upload video CV").WithIcon(Icons.Upload);
        upload.Clicked += manager.OnClickUploadVideo;
        // Hidden at first, unlike the other actions; the reference stored next lets the manager
        // reveal it.
        upload.Owner.SetActive(false);
        manager.UploadVideoButton = upload;

        var send = Widgets.Row(column.Owner, "FormRow", Theme.ButtonHeight);
        Widgets.Button(send.Owner, FormName, "Career form", ButtonStyle.Secondary).WithIcon(Icons.Person).Clicked += manager.OnClickUploadInterviewData;
        Widgets.Button(send.Owner, ShareName, "Invite friends", ButtonStyle.Secondary).WithIcon(Icons.Share).Clicked += manager.ShareVideoCV_URL;

        var leave = Widgets.Row(column.Owner, "LeaveRow", Theme.ButtonHeight);
        Widgets.Button(leave.Owner, RetryName, "Record again", ButtonStyle.Secondary).WithIcon(Icons.Restart).Clicked += manager.OnClickRery;
        Widgets.Button(leave.Owner, HomeName, "Home", ButtonStyle.Secondary).WithIcon(Icons.Home).Clicked += manager.GoToMainMenu;

        // The picture and the actions are children of this panel, so one SetActive call on the
        // stored reference shows or hides them together.
        screen.Owner.SetActive(false);
        manager.VideoPlayerScreen = screen.Owner;
        // Built under the root, not under the screen, so hiding the review screen leaves the
        // panel's own state alone; built after it, so it lies above.
        manager.AnswerFeedbackPanel = Zelvora.App.Interview.Feedback.FeedbackPanel.Build(root, PracticeHeader.Height);
    }
}
