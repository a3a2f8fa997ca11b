/*
 * Puts two separate audio tests on one canvas: a microphone loopback with a record and a stop
 * button, and a sound check with a single button. Build just creates the objects and wires them.
 * After it returns, clicks drive the two components, and each component plays through an
 * AudioSource added to its own object. The loopback also holds references to both of its buttons
 * and to the device and status texts, which start empty.
 */
using System.Numerics;
using Zelvora.App.Interview.Diagnostics;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Audio;
using SoundCheck = Zelvora.App.Scenes.SyncTest.AudioTest;

namespace Zelvora.App.Scenes.AudioTest;

/// <summary>The "AudioTest" scene: the microphone heard back through the speakers, and the spoken sound check.</summary>
public static class AudioTestScene
{
    public const string SceneName = "AudioTest";
    public const string TitleName = "Title";
    public const string IntroName = "Intro";
    public const string DeviceName = "Device";
    public const string StatusName = "Status";
    public const string RecordName = "RecordButton";
    public const string StopName = "StopButton";
    public const string SpeakName = "SpeakButton";

    public static void Build(Scene scene)
    {
        var canvas = Widgets.Canvas(scene, "Canvas");
        canvas.Background = Theme.OffWhite;
        var root = canvas.Owner;

        var header = Widgets.Panel(root, "Header", Theme.Navy);
        header.TopStretch(0, 240);
        Widgets.Text(header.Owner, TitleName, "Microphone check", Theme.Title, Theme.OffWhite, TextAlign.Center)
            .Stretch(Theme.Margin, 0, Theme.Margin, 0);

        var card = Widgets.Card(root, "LoopbackCard");
        // The header ends at 240 and the card starts at 320, which leaves a gap of 80. Inside the
        // card the status text runs from 360 to 520, so it fits in the height of 568; a longer
        // text area needs a taller card.
        card.Place(new Vector2(0.5f, 0), 0, 320, 984, 568);
        Widgets.Text(card.Owner, IntroName, "Record a few seconds from the microphone and hear them played back.")
            .TopStretch(Theme.Margin, 168, Theme.Margin, Theme.Margin);
        var device = Widgets.Text(card.Owner, DeviceName, "", Theme.Caption, Theme.Slate);
        device.TopStretch(240, 96, Theme.Margin, Theme.Margin);
        device.VerticalAlign = VerticalAlign.Top;
        var status = Widgets.Text(card.Owner, StatusName, "", Theme.Body, Theme.Navy);
        status.TopStretch(360, 160, Theme.Margin, Theme.Margin);
        status.VerticalAlign = VerticalAlign.Top;

        var loopback = root.AddChild("MicrophoneLoopback").AddComponent<MicrophoneLoopback>();
        loopback.Source = loopback.Owner.AddComponent<AudioSource>();
        loopback.Status = status;
        loopback.Device = device;

        var record = Widgets.Button(root, RecordName, "Record");
        // The three buttons sit 384, 240 and 96 from the bottom, a step of 144, so the gap between
        // them is 144 less Theme.ButtonHeight.
        record.BottomStretch(384, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        record.Clicked += loopback.StartRecording;
        loopback.RecordButton = record;
        var stop = Widgets.Button(root, StopName, "Stop and play back", ButtonStyle.Secondary);
        stop.BottomStretch(240, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        stop.Clicked += loopback.StopRecording;
        loopback.StopButton = stop;

        // The alias is needed because inside this namespace the plain name AudioTest means the
        // namespace itself, not the class from SyncTest.
        var soundCheck = root.AddChild("AudioTest").AddComponent<SoundCheck>();
        soundCheck.Source = soundCheck.Owner.AddComponent<AudioSource>();
        var speak = Widgets.Button(root, SpeakName, "Test sound", ButtonStyle.Secondary);
        speak.BottomStretch(96, Theme.ButtonHeight, Theme.Margin, Theme.Margin);
        speak.Clicked += soundCheck.PlayAudioClip;
    }
}
