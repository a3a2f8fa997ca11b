/*
 * Records a live window with WindowScreenRecorder and judges the result from outside, with ffprobe
 * for the streams and ffmpeg for decoded pictures and sound. Nothing moves unless a test calls
 * RunFrame, so RunFor and Until drive the engine, the recorder and the Ticker scene alike.
 * NewEngine comes first in each test, giving it fresh folders, a log to search and a synthetic
 * microphone. Ticker then supplies a label that changes beside a title that does not, which lets
 * ChangedPixels tell a live recording from a frozen or damaged one.
 */
using System.Diagnostics;
using System.Globalization;
using Zelvora.App.Services;
using Zelvora.Desktop.Hosting;
using Zelvora.EndToEnd.Harness;
using Zelvora.Engine;
using Zelvora.Engine.Core;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.Storage;
using Zelvora.Engine.UI;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Permissions;
using Zelvora.Platform.ScreenRecording;

namespace Zelvora.EndToEnd.Window;

/// <summary>
/// The desktop screen recorder on a real window in this process: a scene that changes five times a second is
/// recorded with the (synthetic) microphone, and the file is checked with FFmpeg's own tools.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ScreenRecorderWindowTests(TestDisplay display) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own root, and Dispose
    /// removes it with the recordings inside.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("zelvora-screen-recorder-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_recording_of_a_changing_window_is_an_mp4_of_its_pictures_with_sound_through_the_wrappers_states()
    {
        Assert.NotNull(display.Name);
        var (engine, log) = NewEngine();
        using var window = new DesktopWindow(engine);
        using var recorder = new WindowScreenRecorder(engine, window);
        // Set before the ZLV_ReplayKit component is added, so that this recorder is the one in the
        // services when the component initialises.
        engine.Services.Set<IScreenRecorder>(recorder);
        var ticker = Ticker.Install(engine);
        RunFor(window, 0.3);
        var replayKit = ticker.Owner.AddChild("ZLV_ReplayKit").AddComponent<ZLV_ReplayKit>();
        RunFor(window, 0.2);
        Assert.True(log.Contains("Received Event Callback : DidInitialiseEvent [State:Success Message:"), Lines(log));
        Assert.True(log.Contains("DidInitialiseEvent : Initialisation Success"), Lines(log));

        replayKit.StartRecordingReplayKit();
        RunFor(window, 0.2);
        Assert.True(log.Contains("DidRecordingStateChangeEvent : Video Recording Started"), Lines(log));
        replayKit.IsRecording();
        Assert.True(log.Contains("Is currently recording : True"));
        // With the 0.2 seconds run after the start, this makes about 3.0 seconds of recording, the
        // middle of what the duration check below accepts.
        RunFor(window, 2.8);
        // Read before the stop, with no frame run in between, so it is the last picture the
        // recorder can have taken. It is compared with the end of the file further down.
        var last = window.ReadPixels();
        replayKit.StopRecordingReplayKit();
        // The file is finished in the background of further frames, so the preview is waited for
        // while the window keeps running.
        Until(window, () => log.Contains("Video Recording available for preview"), 30, "the preview");
        Assert.True(log.Contains("DidRecordingStateChangeEvent : Video Recording Stopped"), Lines(log));
        replayKit.IsPreviewAvailable();
        replayKit.GetPreviewFilePath();
        Assert.True(log.Contains("Is preview available : True"));
        var path = recorder.PreviewFilePath;
        Assert.True(log.Contains("Recorded video preview file path : " + path), Lines(log));
        Assert.Equal(Path.Combine(engine.Folders.Data, "Screen_Recordings"), Path.GetDirectoryName(path));

        // Clearing the lowest bit rounds an odd size down to an even one, 1081 to 1080, which is
        // the size the recording has; an even size stays as it is.
        int width = window.Viewport.WindowWidth & ~1, height = window.Viewport.WindowHeight & ~1;
        var streams = Run("ffprobe", "-v", "error", "-show_entries", "stream=codec_type,codec_name,width,height", "-of", "csv=p=0", path);
        // ffprobe prints the fields in its own order, the codec's name before its type, not in the
        // order they were asked for.
        Assert.Contains($"h264,video,{width},{height}", streams);
        Assert.Contains("aac,audio", streams);
        double duration = double.Parse(Run("ffprobe", "-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", path).Trim(), CultureInfo.InvariantCulture);
        Assert.InRange(duration, 2.6, 3.8);
        // The app's own player reads it as it reads an answer.
        var info = Zelvora.Platform.Video.VideoProbe.Probe(path);
        Assert.True(info is { HasVideo: true, HasAudio: true } && info.Width == width && info.Height == height, info.ToString());

        // The ticker's label changes between the two moments, the card around it does not; the end is the window's last picture.
        var early = Frame(path, 0.5, width, height);
        // For a file of 3.0 seconds the three pictures are taken at 0.5, 2.4 and 2.95 seconds. The
        // first two lie some nine ticks apart, so the label's number and bar differ between them.
        var late = Frame(path, duration - 0.6, width, height);
        var end = Frame(path, duration - 0.05, width, height);
        Assert.True(ChangedPixels(early, late, width, window.Viewport.ToPixels(ticker.Label.Rect)) > 300, "the label changed in the recording");
        Assert.Equal(0, ChangedPixels(early, late, width, window.Viewport.ToPixels(ticker.Title.Rect)));
        // Compares the whole picture, not just an area: what the file ends with must be what the
        // window showed when the recording was stopped.
        Assert.Equal(0, ChangedPixels(end, Upright(last, window.Viewport.WindowWidth, width, height), width, new Rect(0, 0, width, height)));

        // Discarding has to do both, delete the file and forget its path.
        replayKit.DiscarPreview();
        Assert.False(File.Exists(path));
        Assert.Equal("", recorder.PreviewFilePath);
        engine.Quit();
    }

    [Fact]
    public void Out_of_turn_calls_and_a_missing_encoder_are_the_failed_states_and_a_quit_mid_recording_keeps_the_file()
    {
        Assert.NotNull(display.Name);
        var (engine, log) = NewEngine();
        using var window = new DesktopWindow(engine);
        Ticker.Install(engine);
        RunFor(window, 0.2);
        var states = new List<(RecordingState State, string Message)>();
        // The callback stands in for the search for an encoder and reports none, so the failure is
        // reached on a machine that does have FFmpeg.
        var noEncoder = new WindowScreenRecorder(engine, window, encoderInstalled: () => false);
        var inits = new List<InitialisationState>();
        noEncoder.InitialisationFinished += (s, _) => inits.Add(s);
        noEncoder.RecordingStateChanged += (s, m) => states.Add((s, m));
        noEncoder.Initialise();
        noEncoder.StartRecording(microphone: true);
        RunFor(window, 0.1);
        // The whole lists are compared, so a second event or a stray Started would fail the test
        // as well.
        Assert.Equal([InitialisationState.Failed], inits);
        Assert.Equal([(RecordingState.Failed, WindowScreenRecorder.NoEncoder)], states);
        Assert.False(noEncoder.IsRecording);

        // Both recorders report into the same list, so the first one's failure is cleared away
        // before the second one's states are gathered.
        states.Clear();
        var recorder = new WindowScreenRecorder(engine, window);
        recorder.RecordingStateChanged += (s, m) => states.Add((s, m));
        recorder.StopRecording();
        recorder.StartRecording(microphone: false);
        recorder.StartRecording(microphone: false);
        RunFor(window, 1.2);
        // One entry for each call in turn: a stop with nothing running, a start, and a start on
        // top of it. The refused second start leaves the first recording going, as the kept file
        // below shows.
        Assert.Equal(
            [(RecordingState.Failed, "No screen recording is running."), (RecordingState.Started, ""), (RecordingState.Failed, "A screen recording is already running.")],
            states);

        // Quitting while recording: the file is finished and kept, with no sound track asked for.
        recorder.Dispose();
        // No frame is run between Dispose and this look into the folder, so Dispose itself has to
        // finish the file before it returns.
        var kept = Assert.Single(Directory.GetFiles(recorder.Folder));
        Assert.EndsWith(".mp4", kept);
        var streams = Run("ffprobe", "-v", "error", "-show_entries", "stream=codec_type", "-of", "csv=p=0", kept);
        // One line of output means one stream; a sound track would add a second line.
        Assert.Equal("video", streams.Trim());
        Assert.True(log.Contains("Screen recording: saved to " + kept), Lines(log));
        engine.Quit();
    }

    [Fact]
    public void A_refused_microphone_gives_a_recording_without_sound_and_asks_again()
    {
        Assert.NotNull(display.Name);
        var (engine, log) = NewEngine();
        var prompt = new PresetConsent(false);
        // Replaces the permissions before the recorder is made and started, with a prompt that
        // answers no.
        engine.Services.Set<IPermissions>(new ConsentPermissions(engine.Preferences, new FixedDeviceList(new(0, true), new(0, true)), prompt));
        using var window = new DesktopWindow(engine);
        Ticker.Install(engine);
        RunFor(window, 0.2);
        using var recorder = new WindowScreenRecorder(engine, window);
        recorder.StartRecording(microphone: true);
        RunFor(window, 0.6);
        Assert.True(log.Contains("Screen recording: the microphone is not allowed; recording without sound."), Lines(log));
        Assert.NotEmpty(prompt.Asked);
        // The refusal must keep the capture from starting at all; null names the default device.
        Assert.False(engine.Services.Get<IMicrophone>().IsRecording(null));
        recorder.StopRecording();
        Until(window, () => recorder.IsPreviewAvailable, 30, "the preview");
        Assert.Equal("video", Run("ffprobe", "-v", "error", "-show_entries", "stream=codec_type", "-of", "csv=p=0", recorder.PreviewFilePath).Trim());
        engine.Quit();
    }

    /// <summary>
    /// Another capture on the microphone mid-recording: an answer's at the recording's rate is followed; one at another
    /// rate, or the capture stopped, leaves silence in step with pictures that go on.
    /// </summary>
    [Theory]
    [InlineData("answer", "")]
    [InlineData("answer at another rate", "; the rest is silent.")]
    [InlineData("stopped", "Screen recording: the microphone was stopped; silence until it runs again.")]
    public void When_the_microphone_is_started_afresh_or_stopped_the_recording_goes_on_and_leaves_that_capture_alone(string change, string warning)
    {
        Assert.NotNull(display.Name);
        var (engine, log) = NewEngine();
        using var window = new DesktopWindow(engine);
        var ticker = Ticker.Install(engine);
        RunFor(window, 0.2);
        using var recorder = new WindowScreenRecorder(engine, window);
        var mic = engine.Services.Get<IMicrophone>();
        recorder.StartRecording(microphone: true);
        // Started right after the recording, so its readings serve as positions in the finished
        // file, to within the margins used below.
        var since = Stopwatch.StartNew();
        RunFor(window, 1.0);
        // The answer's capture at this rate is the one the recorder can follow; half of it makes
        // the capture at another rate.
        int rate = Zelvora.Platform.Audio.AudioSystem.Of(engine).OutputSampleRate;
        // What an answer's start does (a new capture on the default device, replacing the one running), or a check's end.
        var now = change switch
        {
            "answer" => mic.Start(null, true, 10, rate),
            "answer at another rate" => mic.Start(null, true, 10, rate / 2),
            _ => null,
        };
        // No new clip means the "stopped" case, where the running capture is ended and none takes
        // its place.
        if (now == null) mic.End(null);
        double switchedAt = since.Elapsed.TotalSeconds;
        // Sound more than ten seconds behind the pictures would make the encoder wait for it, and pictures be lost.
        RunFor(window, change == "stopped" ? 12 : 3.5);
        // About 4.5 seconds for the two answer cases and about 13 for the stopped one.
        double stoppedAt = since.Elapsed.TotalSeconds;
        recorder.StopRecording();
        Until(window, () => recorder.IsPreviewAvailable, 30, "the preview");

        // Stopping the recorder must not end a capture it did not start: the answer's clip is
        // still the running one, and in the stopped case both sides are null.
        Assert.Same(now, mic.RunningClip(null));
        var path = recorder.PreviewFilePath;
        // Decoded to one channel of 32-bit floats at 48,000 a second, so a time in seconds times
        // 48,000 is an index into the samples.
        var pcm = Tool.RunBinary(Environment.GetEnvironmentVariable("DISPLAY") ?? "", "ffmpeg", "-v", "error", "-i", path, "-f", "f32le", "-ac", "1", "-ar", "48000", "-");
        var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(pcm);
        // The sound has to last as long as the pictures, silence included: after 13.0 seconds
        // anything from 12.7 to 13.5 passes.
        Assert.InRange(samples.Length / 48_000.0, stoppedAt - 0.3, stoppedAt + 0.5);
        float loudest = 0;
        // Skips the first 0.3 seconds after the switch, where sound from before it may still be
        // heard. A switch at 1.0 seconds starts the search near sample 62,400.
        foreach (var v in samples[(int)((switchedAt + 0.3) * 48_000)..]) loudest = Math.Max(loudest, Math.Abs(v));
        // The synthetic microphone beeps every two seconds; one falls in the time after the switch.
        if (warning.Length == 0) Assert.True(loudest > 0.05, $"the loudest sample after the switch is {loudest}");
        else
        {
            Assert.Equal(0, loudest);
            Assert.True(log.Contains(warning), Lines(log));
        }
        // The pictures kept coming to the end: the encoder never sat waiting for sound.
        int width = window.Viewport.WindowWidth & ~1, height = window.Viewport.WindowHeight & ~1;
        var label = window.Viewport.ToPixels(ticker.Label.Rect);
        // The two pictures are a second apart, about five ticks, and both lie near the end, where
        // an encoder held up by missing sound would show the same label twice.
        Assert.True(ChangedPixels(Frame(path, stoppedAt - 1.5, width, height), Frame(path, stoppedAt - 0.5, width, height), width, label) > 300, "the pictures went on");
        engine.Quit();
    }

    private (GameEngine Engine, MemoryLogSink Log) NewEngine()
    {
        var engine = new GameEngine();
        // A new folder under the root for each engine, so a test finds in its recording folder
        // just what its own engine put there.
        engine.Folders = AppFolders.UnderRoot(Path.Combine(_root, Guid.NewGuid().ToString("N")));
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        engine.Services.Set<IMicrophone>(new MicrophoneService(engine.Log, useSynthetic: true));
        return (engine, log);
    }

    /// <summary>
    /// The whole log as one text, used as the failure message of the log checks.
    /// </summary>
    private static string Lines(MemoryLogSink log) => string.Join("\n", log.Lines.Select(l => l.Text));

    /// <summary>
    /// Runs frames for a stretch of real time. The clock is read between frames, so the last one
    /// may end a little late.
    /// </summary>
    private static void RunFor(DesktopWindow window, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) window.RunFrame();
    }

    private static void Until(DesktopWindow window, Func<bool> done, double seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before each frame, so one that already holds runs no frame, and
        // the time limit is looked at just while it does not hold.
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("Not reached: " + what);
            window.RunFrame();
        }
    }

    private static string Run(string file, params string[] args) => Tool.Run(Environment.GetEnvironmentVariable("DISPLAY") ?? "", file, args);

    private static byte[] Frame(string path, double at, int width, int height)
    {
        // The time is written with a decimal point in any culture and at most three decimals,
        // 2.3456 as 2.346, as ffmpeg expects it.
        var rgba = Tool.RunBinary(Environment.GetEnvironmentVariable("DISPLAY") ?? "", "ffmpeg", "-v", "error", "-ss", at.ToString("0.###", CultureInfo.InvariantCulture),
            "-i", path, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "-");
        // A time past the end gives no picture and so no bytes; this stops the test here instead
        // of letting a later comparison read a short array.
        Assert.Equal(width * height * 4, rgba.Length);
        return rgba;
    }

    // The window's read-back at the recording's even size.
    private static byte[] Upright(byte[] window, int windowWidth, int width, int height)
    {
        var cut = new byte[width * height * 4];
        // Copies row by row because the row lengths can differ: with a window 1081 wide and a
        // recording 1080 wide, row 1 starts at byte 4324 in the window and at 4320 in the copy. An
        // odd last column or row is left out.
        for (int y = 0; y < height; y++) window.AsSpan(y * windowWidth * 4, width * 4).CopyTo(cut.AsSpan(y * width * 4));
        return cut;
    }

    /// <summary>Pixels of an area whose colour moved further than the encoder's loss ever moves it.</summary>
    private static int ChangedPixels(byte[] a, byte[] b, int width, Rect pixels)
    {
        int height = a.Length / 4 / width, changed = 0;
        // The area is cut to the picture on all sides, so one that reaches past the edge is
        // counted as far as it goes, and one wholly outside gives 0.
        for (int y = Math.Max(0, (int)pixels.Y); y < Math.Min(height, (int)pixels.Bottom); y++)
        {
            for (int x = Math.Max(0, (int)pixels.X); x < Math.Min(width, (int)pixels.Right); x++)
            {
                int i = (y * width + x) * 4;
                // Adds up the differences in red, green and blue and leaves alpha out. Three steps
                // of 64 make 192 and do not count; three of 65 make 195 and do.
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 192) changed++;
            }
        }
        return changed;
    }

    /// <summary>A card whose counter label changes five times a second.</summary>
    private sealed class Ticker : Behaviour
    {
        private int _count;
        /// <summary>
        /// Zero at first, so the first update already ticks.
        /// </summary>
        private double _next;

        public Zelvora.Engine.UI.Text Label { get; private set; } = null!;
        public Zelvora.Engine.UI.Text Title { get; private set; } = null!;

        public static Ticker Install(GameEngine engine)
        {
            // Filled in by the scene's builder, which LoadNow runs before it returns; that is what
            // the null-forgiving return relies on.
            Ticker? made = null;
            engine.Scenes.Register("ScreenRecording", scene =>
            {
                var canvas = Widgets.Canvas(scene);
                Widgets.Panel(canvas.Owner, "Background");
                var card = Widgets.Card(canvas.Owner, "Card");
                card.At(80, 300, 920, 600);
                made = canvas.Owner.AddChild("Ticker").AddComponent<Ticker>();
                made.Title = Widgets.Text(card.Owner, "Title", "A card that does not change");
                made.Title.At(40, 40, 840, 80);
                // Put on the canvas and not on the card, and clear of it: the card ends at 900 and
                // the label starts at 1100. The title's area therefore stays untouched when the
                // label changes.
                made.Label = Widgets.Text(canvas.Owner, "TickerLabel", "Tick 0");
                made.Label.At(80, 1100, 920, 400);
            });
            engine.LoadNow("ScreenRecording");
            return made!;
        }

        protected override void Update()
        {
            double now = Engine.Clock.UnscaledTime;
            if (now >= _next)
            {
                // Counted from the present and not from the missed moment, so a slow frame delays
                // the next tick and does not bring a burst of them.
                _next = now + 0.2;
                // The count goes up before the bar is made from it: tick 11 has eleven blocks,
                // tick 12 none and tick 13 one. The bar makes neighbouring ticks differ by far
                // more pixels than a digit would.
                Label.Value = "Tick " + ++_count + new string('█', _count % 12);
            }
            // Asks for a frame at the next tick, so the label goes on changing when nothing else
            // calls for one.
            Engine.Frames.RequestAt(_next);
        }
    }
}
