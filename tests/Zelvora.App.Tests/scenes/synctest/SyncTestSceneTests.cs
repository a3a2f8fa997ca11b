/*
 * Drives the sync-test scene without real devices: camera and microphone are synthetic and the
 * audio output is null. Each test puts those services into a fresh engine before loading the
 * scene, clicks buttons by name, then steps frames until a log line or a playing state shows the
 * result. The engine is quit in a finally block, so it also ends when an assertion fails.
 */
using Zelvora.App.Scenes.SyncTest;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Engine.Storage;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Camera;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Video;
using Zelvora.Testing;

namespace Zelvora.App.Tests.Scenes.SyncTest;

public class SyncTestSceneTests
{
    [Fact]
    public async Task Start_stop_plays_the_file_full_screen_where_the_writer_left_it_and_reload_starts_afresh()
    {
        // Disposed only when the method ends, after the finally block has quit the engine, so the
        // recording's folder outlives everything that may still use it.
        using var folder = new TempFolder("zelvora-synctest");
        var h = new SceneHarness();
        h.Engine.Folders = AppFolders.UnderRoot(folder.Path);
        h.Engine.Services.Set<ICameraService>(new CameraService(h.Engine.Log, useSynthetic: true));
        using var mic = new MicrophoneService(h.Engine.Log, useSynthetic: true);
        h.Engine.Services.Set<IMicrophone>(mic);
        h.Engine.Services.Set(new AudioSystem(new NullAudioOutput(new PcmFormat(48000, 2))));
        h.Register(Zelvora.App.Scenes.SyncTest.SyncTest.SceneName, SyncTestScene.Build).Load("SyncTest");
        try
        {
            Assert.Equal(-1, h.Engine.Screen.SleepTimeout);
            Assert.Equal("Ready: start a recording.", h.TextOf(SyncTestScene.StatusName));

            h.Click(SyncTestScene.StartName);
            await h.AdvanceUntilAsync(() => h.LogContains("#### Recording Started"), TimeSpan.FromSeconds(10), "the recording to start");
            Assert.Equal("Recording…", h.TextOf(SyncTestScene.StatusName));
            // A hundred frames, each followed by a 10 ms wait, let the recording span about a
            // second of real time as well as engine frames before it is stopped.
            for (int i = 0; i < 100; i++)
            {
                h.Frame();
                await Task.Delay(10);
            }
            h.Click(SyncTestScene.StopName);
            var player = FullScreenVideoPlayer.Of(h.Engine);
            await h.AdvanceUntilAsync(() => player.IsShowing, TimeSpan.FromSeconds(30), "the film to show full screen");

            var controller = h.Engine.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Zelvora.App.Scenes.SyncTest.SyncTest>()).Single();
            // The path must lie in the recordings cache and VideoFilePathNew must stay empty:
            // together they show that the film was played from where it was written, not from a
            // second place.
            Assert.StartsWith(Path.Combine(h.Engine.Folders.Cache, "recordings"), controller.VideoFilePath);
            Assert.True(File.Exists(controller.VideoFilePath));
            Assert.Equal("", controller.VideoFilePathNew);
            Assert.Equal("Saved: " + Path.GetFileName(controller.VideoFilePath), h.TextOf(SyncTestScene.StatusName));

            // The film covers the whole screen, so it is closed and a frame is run before the
            // reload button is clicked.
            player.Close();
            h.Frame();
            h.Click(SyncTestScene.ReloadName);
            h.Frame(2);
            Assert.Equal("SyncTest", h.ActiveScene);
            Assert.Equal("Ready: start a recording.", h.TextOf(SyncTestScene.StatusName));
        }
        finally
        {
            h.Engine.Quit();
        }
    }

    [Fact]
    public async Task The_sound_check_speaks_its_text_through_its_own_source()
    {
        var h = new SceneHarness();
        h.Engine.Services.Set<ICameraService>(new CameraService(h.Engine.Log, useSynthetic: true));
        h.Engine.Services.Set(new AudioSystem(new NullAudioOutput(new PcmFormat(48000, 2))));
        h.Register(Zelvora.App.Scenes.SyncTest.SyncTest.SceneName, SyncTestScene.Build).Load("SyncTest");
        try
        {
            var test = h.Find("AudioTest").GetComponent<AudioTest>()!;
            h.Click(SyncTestScene.SpeakName);
            // Source and Clip are read with null-forgiving operators; waiting for IsPlaying first
            // means the clip is there when its length is checked.
            await h.AdvanceUntilAsync(() => test.Source!.IsPlaying, TimeSpan.FromSeconds(20), "the spoken text to play");
            // espeak-ng speaks the sentence for well over a second.
            Assert.True(test.Source!.Clip!.LengthSeconds > 1);
        }
        finally
        {
            h.Engine.Quit();
        }
    }
}
