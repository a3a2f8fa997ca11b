/*
 * Assembles the video CV scene in one pass: first the upload object, then a canvas whose root
 * carries the controller, then the screens. The screen builders receive the controller or have
 * their results stored in it, so it acts as the shared meeting point between widgets, uploader and
 * overlay. Order matters twice: a later sibling is drawn over an earlier one, and some references
 * exist only after the builder that sets them has run.
 */
using Zelvora.App.Core;
using Zelvora.App.Interview.Preflight;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.VideoCV;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Scenes.VideoCv;

/// <summary>
/// The video CV scene "2_CreateCVScene": the background, the question screen over the live preview, the review
/// screen, the career form, the file picker's mask, the upload pop-up and the status overlay, from the bottom up, all
/// handed to <see cref="InterviewManagerNew"/>; the uploader, the video CV upload and the watchdog on their own object.
/// </summary>
public static class VideoCvScene
{
    public const string UploaderName = "FirebaseVideoCVUpload";
    public const string BackgroundName = "BGImage";
    public const string NoQuestionsName = "NoQuestionsScreen";
    public const string NoQuestionsHomeName = "NoQuestionsHomeButton";

    public static void Build(Scene scene)
    {
        // The uploader wakes and starts before the controller, which may hand it a video from its own start.
        var uploads = scene.CreateRoot(UploaderName);
        var storage = uploads.AddComponent<FirebaseStorageManager>();
        var cvUpload = uploads.AddComponent<FirebaseVideoCVUpload>();
        // The same storage component goes to the video CV upload here and to the controller below,
        // so both work through one uploader.
        cvUpload.FirebaseStorageManagerInstance = storage;
        var watchdog = uploads.AddComponent<TestPatch>();

        var canvas = Widgets.Canvas(scene, "Canvas");
        canvas.Background = Theme.OffWhite;
        var root = canvas.Owner;
        // Added before any screen is built, because the builders attach its methods to their
        // buttons and fill its fields.
        var manager = root.AddComponent<InterviewManagerNew>();
        manager.StatusOverlay = root.AddComponent<VideoCvStatusOverlay>();
        manager.FirebaseStorageManagerInstance = storage;

        BuildBackground(root, manager);
        CvQuestionScreen.Build(root, manager);
        CvReviewScreen.Build(root, manager);
        CareerFormScreen.Build(root, manager);
        var upload = UploadPopUpTemplate.Build(root, "Uploading your video CV");
        // FirebaseVideoCVUpload writes its title, percentage and bar through these four
        // references, so they must be set before the first upload opens the pop-up.
        manager.UploadingPopUp = upload.PopUp;
        manager.UploadingTitleText = upload.Title;
        manager.UploadingStatusText = upload.Status;
        manager.UploadSliderImage = upload.Slider;
        manager.Preflight = PreflightScreen.Build(root);
        StatusOverlayTemplate.Build(root, manager.StatusOverlay, PracticeHeader.Height);
        // Must follow CvReviewScreen.Build, which assigns VideoPlayerScreen; any earlier the
        // watchdog would be given an unset reference.
        watchdog.VideoPlayerScreen = manager.VideoPlayerScreen;
    }

    private static void BuildBackground(SceneObject root, InterviewManagerNew manager)
    {
        var background = Widgets.Panel(root, BackgroundName, Theme.OffWhite);
        background.IgnoreLayout = true;
        PracticeHeader.Build(background.Owner, "Video CV", manager.GoToMainMenu);
        var hint = Widgets.Text(background.Owner, "BackgroundHint",
            "Three questions, one take. Each question is shown and read aloud, then the countdown gives you time to answer.",
            Theme.Body, Theme.Slate, TextAlign.Center);
        hint.TopStretch(400, 240, Theme.Margin * 2, Theme.Margin * 2);
        manager.BGImage = background.Owner;

        var none = Widgets.Panel(background.Owner, NoQuestionsName, Theme.OffWhite);
        // Starts at the header's lower edge and takes the rest of a height of 1920, which keeps
        // the header and its way home uncovered.
        none.TopStretch(PracticeHeader.Height, 1920 - PracticeHeader.Height);
        var card = Widgets.Card(none.Owner, "NoQuestionsCard");
        card.TopStretch(64, 400, Theme.Margin, Theme.Margin);
        Widgets.Text(card.Owner, "NoQuestionsTitle", "No questions to record", Theme.Title).TopStretch(Theme.Margin, 80, Theme.Margin, Theme.Margin);
        var message = Widgets.Text(card.Owner, "NoQuestionsMessage", InterviewManagerNew.UnreadableQuestions, Theme.Body, Theme.Slate);
        message.VerticalAlign = VerticalAlign.Top;
        message.TopStretch(152, 200, Theme.Margin, Theme.Margin);
        var home = Widgets.Button(none.Owner, NoQuestionsHomeName, "Back to dashboard");
        home.BottomStretch(Theme.Margin, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        home.Clicked += manager.GoToMainMenu;
        // Hidden until there is nothing to record. As a child of the background it can be seen
        // only while the background is active too.
        none.Owner.SetActive(false);
        manager.NoQuestionsScreen = none.Owner;
    }
}
