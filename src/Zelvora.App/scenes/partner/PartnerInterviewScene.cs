/*
 * Assembles the partner interview scene in code and connects it to one QTV_MainAppManager. Build
 * puts that manager on the canvas object first, because every later step passes it to a template,
 * subscribes its methods or fills its fields. The question, review, upload and message screens
 * come from shared templates; the instructions and the no-questions screen are built here and
 * start hidden. The uploader, the sound source and the clips are attached at the end.
 */
using Zelvora.App.Core;
using Zelvora.App.Interview.Partner;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Scenes.Practice;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Audio;

namespace Zelvora.App.Scenes.Partner;

/// <summary>
/// The partner interview scene "QTV_MainApp": the background with its header, the instructions shown at start, the
/// practice scene's question, review and upload screens, the no-questions screen and the message panel on top.
/// </summary>
public static class PartnerInterviewScene
{
    public const string InstructionName = "InstructionScreen";
    public const string StartName = "StartInterviewButton";
    public const string HomeName = "InstructionHomeButton";
    public const string NoDataName = "NoDataAvailableScreen";
    public const string NoDataHomeName = "NoDataHomeButton";

    public const string Introduction = "The employer's questions are waiting. Take a moment to settle in front of the camera.";

    /// <summary>
    /// The card's height is computed from the number of entries, so a step can be added without
    /// changing the layout code. The seconds named here are only text; editing them changes no
    /// timer.
    /// </summary>
    public static readonly string[] Steps =
    [
        "Press Start interview. The first question appears and is read aloud as the recording begins.",
        "Read it in 7 seconds, then answer within 90. Skip ends your answer early.",
        "Watch your answer, record it again if you like, and press Upload to send it to the employer.",
        "Go on to the next question until you have answered them all.",
    ];

    public static void Build(Scene scene)
    {
        // Needs a scene that already belongs to an engine and throws otherwise. If the speech
        // service is already present, no second one is made.
        PartnerSpeech.EnsureIn(scene);
        var canvas = Widgets.Canvas(scene, "Canvas");
        canvas.Background = Theme.OffWhite;
        var root = canvas.Owner;
        var manager = root.AddComponent<QTV_MainAppManager>();
        // Added this early because the message panel template near the end receives this same
        // component to fill.
        manager.MessagePanel = root.AddComponent<PartnerMessagePanel>();

        var background = Widgets.Panel(root, "BGImage", Theme.OffWhite);
        background.IgnoreLayout = true;
        PracticeHeader.Build(background.Owner, "Video interview", manager.GoToMainMenu);
        manager.BGImage = background.Owner;

        BuildInstructions(root, manager);
        QuestionScreenTemplate.Build(root, manager);
        // Reads the camera from the manager, so it has to stay after the question screen has been
        // built and the camera is set there.
        manager.CameraAsBackgroundInstance.MayOpen = manager.MayOpenCamera;
        ReviewScreenTemplate.Build(root, manager);
        // Every answer of this interview may be sent: the button does not wait for the reply to say so.
        manager.UploadRecordingButton.SetActive(true);
        BuildNoData(root, manager);
        UploadPopUpTemplate.Build(root, manager);
        // Built after the other screens so that messages appear on top of them.
        MessagePanelTemplate.Build(root, manager.MessagePanel);

        // The uploader gets a root object of its own, outside the canvas, under the name the
        // practice scene also uses.
        manager.FirebaseStorageManagerInstance = scene.CreateRoot(PracticeInterviewScene.UploaderName).AddComponent<FirebaseStorageManager>();
        var sound = root.AddChild(PracticeInterviewScene.SoundName);
        manager.Mp3AudioSource = sound.AddComponent<AudioSource>();
        manager.BestOfLuckClip = PracticeSounds.Load(PracticeSounds.GoodLuck);
        manager.CongratsClip = PracticeSounds.Load(PracticeSounds.Congrats);
    }

    private static void BuildInstructions(SceneObject root, QTV_MainAppManager manager)
    {
        var screen = Widgets.Panel(root, InstructionName, Theme.OffWhite);
        screen.IgnoreLayout = true;
        // A name of its own is passed for the Home control, because the background's header
        // already has one under the default name and a search could not tell them apart.
        PracticeHeader.Build(screen.Owner, "Your interview", manager.GoToMainMenu, "Home", HomeName);
        var intro = Widgets.Text(screen.Owner, "Introduction", Introduction, Theme.Body, Theme.Slate);
        intro.VerticalAlign = VerticalAlign.Top;
        intro.TopStretch(288, 192, Theme.Margin, Theme.Margin);
        var card = Widgets.Card(screen.Owner, "InstructionCard");
        // The introduction ends at 288 + 192 = 480, so the card starts 24 below it. With four
        // steps its height is 4 × 248 = 992 plus one margin, the margin that NumberedSteps leaves
        // above the first step.
        card.TopStretch(504, Theme.Margin + (Steps.Length * NumberedSteps.StepHeight), Theme.Margin, Theme.Margin);
        NumberedSteps.Build(card.Owner, Steps);

        var start = Widgets.Button(screen.Owner, StartName, "Start interview");
        start.BottomStretch(Theme.Margin, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        start.Clicked += manager.GetInterviewQuestions;
        screen.Owner.SetActive(false);
        manager.InstructionScreen = screen.Owner;
    }

    private static void BuildNoData(SceneObject root, QTV_MainAppManager manager)
    {
        var screen = NoQuestionsScreen.Build(root, NoDataName, "Video interview", manager.GoToMainMenu, NoDataHomeName,
            "The employer has not added questions to this interview yet. Please try again later.");
        // The shared screen brings only the header and the message, so the retry button is added
        // here. Its name is derived from the screen's: "NoDataAvailableScreenRetry".
        var retry = Widgets.Button(screen, NoDataName + "Retry", "Try again");
        retry.BottomStretch(Theme.Margin, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        retry.Clicked += manager.ReloadPracticeInterviewScene;
        screen.SetActive(false);
        manager.NoDataAvailableScreen = screen;
    }
}
