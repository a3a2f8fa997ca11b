/*
 * Lays out the recording test and ties its buttons to two components that do the work. The
 * SyncTest controller receives the camera preview and the status text, and its start, stop and
 * reload methods answer three of the buttons. The fourth button goes to an AudioTest on its own
 * child object, which shares nothing with the recording.
 */
using System.Numerics;
using Zelvora.App.Interview.Recording;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Audio;

namespace Zelvora.App.Scenes.SyncTest;

/// <summary>The "SyncTest" scene: the camera preview full screen, a status line, start, stop, reload and a sound check.</summary>
public static class SyncTestScene
{
    public const string PreviewName = "CameraPreview";
    public const string StatusName = "Status";
    public const string StartName = "StartButton";
    public const string StopName = "StopButton";
    public const string ReloadName = "ReloadButton";
    public const string SpeakName = "SpeakButton";

    public static void Build(Scene scene)
    {
        var canvas = Widgets.Canvas(scene, "Canvas");
        canvas.Background = Theme.Navy;
        var root = canvas.Owner;

        var preview = Widgets.RawImage(root, PreviewName);
        preview.Stretch();
        var fitter = preview.Owner.AddComponent<AspectRatioFitter>();
        // Envelope mode makes the picture cover its parent at its own proportions, so the excess
        // runs past the edges instead of leaving bars.
        fitter.Mode = AspectMode.EnvelopeParent;
        var background = preview.Owner.AddComponent<CameraAsBackground>();

        var controller = root.AddComponent<SyncTest>();
        controller.Preview = background;

        var bar = Widgets.Panel(root, "Controls", Theme.Navy);
        bar.BottomStretch(0, 400);
        // Starts empty: the controller writes "Ready" in its Start. It skips the write when Status
        // is null, so a missing assignment would show up only as a silent line.
        controller.Status = Widgets.Text(bar.Owner, StatusName, "", Theme.Caption, Theme.OffWhite, TextAlign.Center);
        controller.Status.Place(new Vector2(0.5f, 0), 0, Theme.Margin, 984, 56);
        var start = Widgets.Button(bar.Owner, StartName, "Start recording");
        // Buttons sit 252 either side of the middle and are 480 wide, which leaves a gap of 24 and
        // fills the same 984 as the status line.
        start.Place(new Vector2(0.5f, 0), -252, 120, 480, Theme.ButtonHeight);
        // Binds to the StartRecording that SyncTest declares with "new", which sets the status
        // first. Through a variable of the base type RecordingController, the status update would
        // be skipped.
        start.Clicked += controller.StartRecording;
        var stop = Widgets.Button(bar.Owner, StopName, "Stop recording", ButtonStyle.Secondary);
        stop.Place(new Vector2(0.5f, 0), 252, 120, 480, Theme.ButtonHeight);
        stop.Clicked += controller.StopRecording;
        var reload = Widgets.Button(bar.Owner, ReloadName, "Reload", ButtonStyle.Secondary);
        reload.Place(new Vector2(0.5f, 0), -252, 264, 480, Theme.ButtonHeight);
        reload.Clicked += controller.Reload;

        var audioTest = root.AddChild("AudioTest").AddComponent<AudioTest>();
        // PlayAudioClip returns without a sound or a message when Source is null, so the source is
        // set before the button is wired.
        audioTest.Source = audioTest.Owner.AddComponent<AudioSource>();
        var speak = Widgets.Button(bar.Owner, SpeakName, "Test sound", ButtonStyle.Secondary);
        speak.Place(new Vector2(0.5f, 0), 252, 264, 480, Theme.ButtonHeight);
        speak.Clicked += audioTest.PlayAudioClip;
    }
}
