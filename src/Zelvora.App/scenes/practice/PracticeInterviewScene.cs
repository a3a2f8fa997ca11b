using Zelvora.App.Core;
using Zelvora.App.Interview.Practice;
using Zelvora.App.Interview.Preflight;
using Zelvora.App.Interview.Upload;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Audio;

namespace Zelvora.App.Scenes.Practice;

/// <summary>
/// The practice scene "3_PracticeInterviewScene": the background, the selection with its instructions, the question
/// screen over the live preview, the review screen, the no-questions screen, the upload pop-up and the status overlay,
/// in that order from the bottom, all handed to <see cref="InterviewPracticeManager"/>.
/// </summary>
public static class PracticeInterviewScene
{
    public const string UploaderName = "FirebaseStorageManager";
    public const string SoundName = "Mp3AudioSource";

    public static void Build(Scene scene)
    {
        var canvas = Widgets.Canvas(scene, "Canvas");
        canvas.Background = Theme.OffWhite;
        var root = canvas.Owner;
        var manager = root.AddComponent<InterviewPracticeManager>();
        manager.StatusOverlay = root.AddComponent<PracticeStatusOverlay>();

        var background = Widgets.Panel(root, "BGImage", Theme.OffWhite);
        background.IgnoreLayout = true;
        manager.BGImage = background.Owner;

        SelectionScreens.Build(root, manager);
        QuestionScreenTemplate.Build(root, manager);
        ReviewScreenTemplate.Build(root, manager);
        SelectionScreens.BuildNoData(root, manager);
        UploadPopUpTemplate.Build(root, manager);
        manager.Preflight = PreflightScreen.Build(root);
        StatusOverlayTemplate.Build(root, manager.StatusOverlay, PracticeHeader.Height);

        manager.FirebaseStorageManagerInstance = scene.CreateRoot(UploaderName).AddComponent<FirebaseStorageManager>();
        var sound = root.AddChild(SoundName);
        manager.Mp3AudioSource = sound.AddComponent<AudioSource>();
        manager.BestOfLuckClip = PracticeSounds.Load(PracticeSounds.GoodLuck);
        manager.CongratsClip = PracticeSounds.Load(PracticeSounds.Congrats);
    }
}
