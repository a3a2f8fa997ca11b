using Zelvora.Engine;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.Permissions;
using Zelvora.Platform.Recording;
using Zelvora.Platform.ScreenRecording;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// Records the app's window, with the microphone's sound, into an MP4 file through the recordings' writer. Each
/// finished recording is kept in the data folder's "Screen_Recordings" as the preview until it is discarded or the
/// next recording ends; an older one stays on disk. Operations run on the main thread; the events come on it too,
/// at the next frame, as a platform recorder's callbacks would.
/// </summary>
public sealed class WindowScreenRecorder : IScreenRecorder, IDisposable
{
    public const string FolderName = "Screen_Recordings";
    public const int FrameRate = 30;
    public const string NoEncoder = "Screen recording needs the ffmpeg program, which is not installed.";

    // A clip of its own when the microphone is not already capturing; long enough to ride out a stalled reader.
    private const int MicrophoneClipSeconds = 10;

    private readonly GameEngine _engine;
    private readonly DesktopWindow _window;
    private readonly Func<bool> _encoderInstalled;
    private Session? _session;
    private Task? _finishing;
    private string _preview = "";

    public WindowScreenRecorder(GameEngine engine, DesktopWindow window, Func<bool>? encoderInstalled = null)
    {
        _engine = engine;
        _window = window;
        _encoderInstalled = encoderInstalled ?? (() => OnPath("ffmpeg"));
    }

    public event Action<InitialisationState, string>? InitialisationFinished;

    public event Action<RecordingState, string>? RecordingStateChanged;

    /// <summary>Where finished recordings are kept.</summary>
    public string Folder => Path.Combine(_engine.Folders.Data, FolderName);

    public bool IsRecordingApiAvailable => _encoderInstalled();

    public bool IsRecording => _session != null;

    public bool IsPreviewAvailable => _preview.Length > 0 && File.Exists(_preview);

    public string PreviewFilePath => IsPreviewAvailable ? _preview : "";

    /// <summary>The capture of the recording under way, for measuring what it costs the frame loop.</summary>
    internal WindowFrameCapture? Capture => _session?.Frames;

    public void Initialise()
    {
        bool ready = _encoderInstalled();
        Raise(() => InitialisationFinished?.Invoke(ready ? InitialisationState.Success : InitialisationState.Failed, ready ? "" : NoEncoder));
    }

    public void StartRecording(bool microphone)
    {
        if (_session != null)
        {
            RaiseState(RecordingState.Failed, "A screen recording is already running.");
            return;
        }
        if (_finishing is { IsCompleted: false })
        {
            RaiseState(RecordingState.Failed, "The last screen recording is still being saved.");
            return;
        }
        if (!_encoderInstalled())
        {
            RaiseState(RecordingState.Failed, NoEncoder);
            return;
        }
        if (_window.FramesDrawn == 0)
        {
            RaiseState(RecordingState.Failed, "The window has not drawn anything yet.");
            return;
        }
        try
        {
            _session = Session.Start(this, microphone && MicrophoneAllowed());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            RaiseState(RecordingState.Failed, e.Message);
            return;
        }
        _engine.Log.Info($"Screen recording: {_session.Writer.Settings.Width} × {_session.Writer.Settings.Height} at {FrameRate} frames a second{(_session.Sound == null ? ", without sound" : "")}.");
        RaiseState(RecordingState.Started, "");
    }

    public void StopRecording()
    {
        if (_session is not { } session)
        {
            RaiseState(RecordingState.Failed, "No screen recording is running.");
            return;
        }
        _session = null;
        _finishing = FinishAsync(session);
    }

    public void DiscardPreview()
    {
        if (!IsPreviewAvailable) return;
        var path = _preview;
        _preview = "";
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"Screen recording: the preview {path} could not be deleted ({e.Message}).");
        }
    }

    /// <summary>Waits until the recording stopped last is saved; quitting mid-recording saves it first.</summary>
    public void Dispose()
    {
        if (_session is { } session)
        {
            _session = null;
            _finishing = FinishAsync(session);
        }
        try
        {
            _finishing?.Wait(TimeSpan.FromSeconds(30));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task FinishAsync(Session session)
    {
        string path;
        try
        {
            var written = await session.StopAsync().ConfigureAwait(false);
            path = KeepAs(written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _engine.Log.Warning($"Screen recording: the recording could not be saved ({e.Message}).");
            RaiseState(RecordingState.Failed, e.Message);
            return;
        }
        _engine.Log.Info("Screen recording: saved to " + path);
        _engine.MainThread.Post(() =>
        {
            _preview = path;
            RecordingStateChanged?.Invoke(RecordingState.Stopped, "");
            RecordingStateChanged?.Invoke(RecordingState.AvailableForPreview, path);
        });
    }

    // Named by when it ended, so a folder of recordings reads in order; never over an earlier one.
    private string KeepAs(string written)
    {
        var stem = "Screen_recording_" + _engine.WallClock.Now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(Folder, stem + ".mp4");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"{stem}_{n}.mp4");
        File.Move(written, path);
        return path;
    }

    // The user's answer about the microphone holds here as everywhere: without it the recording has no sound.
    private bool MicrophoneAllowed()
    {
        if (_engine.Services.TryGet<IPermissions>() is not { } permissions || permissions.HasUserAuthorizedPermission(Permission.Microphone)) return true;
        _engine.Log.Warning("Screen recording: the microphone is not allowed; recording without sound.");
        permissions.RequestUserPermission(Permission.Microphone);
        return false;
    }

    private void RaiseState(RecordingState state, string message) => Raise(() => RecordingStateChanged?.Invoke(state, message));

    private void Raise(Action raise)
    {
        _engine.MainThread.Post(raise);
        _engine.Frames.Wake();
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    /// <summary>One recording: the writer, the window's pictures and the microphone's sound.</summary>
    private sealed class Session
    {
        private readonly GameEngine _engine;
        private readonly DesktopWindow _window;
        private readonly IRecordingClock _clock;
        private readonly IMicrophone? _microphone;
        private readonly AudioClip? _ownClip;
        private readonly CameraInput _pictures;
        private AudioClip? _recorded;
        private double? _silentFrom;

        private Session(GameEngine engine, DesktopWindow window, Mp4Writer writer, IRecordingClock clock, WindowFrameCapture frames, CameraInput pictures,
            IMicrophone? microphone, AudioClip? clip, AudioClip? ownClip)
        {
            _engine = engine;
            _window = window;
            Writer = writer;
            _clock = clock;
            Frames = frames;
            _pictures = pictures;
            _microphone = microphone;
            _ownClip = ownClip;
            if (clip != null) Listen(clip);
            window.AfterFrame += FollowMicrophone;
        }

        public Mp4Writer Writer { get; }
        public WindowFrameCapture Frames { get; }
        public AudioInput? Sound { get; private set; }

        public static Session Start(WindowScreenRecorder owner, bool microphone)
        {
            var engine = owner._engine;
            var window = owner._window;
            Directory.CreateDirectory(owner.Folder);
            // Even sizes for the encoder; an odd window loses its last column or row.
            int width = window.Viewport.WindowWidth & ~1, height = window.Viewport.WindowHeight & ~1;
            IMicrophone? mic = microphone ? MicrophoneRegistration.Of(engine) : null;
            // A capture already running (an answer being recorded) is shared, never replaced.
            var clip = mic?.RunningClip(null);
            // At the rate answers capture at, so the recording can go on with an answer's capture when one starts.
            var ownClip = clip == null && mic != null ? mic.Start(null, true, MicrophoneClipSeconds, AudioSystem.Of(engine).OutputSampleRate) : null;
            clip ??= ownClip;
            try
            {
                var writer = new Mp4Writer(new Mp4WriterSettings(width, height, FrameRate, clip?.SampleRate ?? 0, clip == null ? 0 : 1, BitRate(width, height), 2)
                {
                    OutputDirectory = owner.Folder,
                }, engine.Log);
                var clock = new RealtimeClock();
                var frames = new WindowFrameCapture(window, engine, clock, FrameRate);
                var pictures = new CameraInput(writer, clock, frames);
                return new Session(engine, window, writer, clock, frames, pictures, mic, clip, ownClip);
            }
            catch
            {
                if (ownClip != null) mic!.End(null);
                throw;
            }
        }

        /// <summary>Ends the inputs on the main thread, then the file off it; the path of the written file.</summary>
        public Task<string> StopAsync()
        {
            _window.AfterFrame -= FollowMicrophone;
            Frames.Finish();
            Sound?.Dispose();
            _pictures.Dispose();
            Frames.Dispose();
            // Only a capture this recording started is ended; one it shared goes on for its owner.
            if (_ownClip != null && ReferenceEquals(_microphone!.RunningClip(null), _ownClip)) _microphone.End(null);
            return Writer.FinishWriting();
        }

        // Each answer starts the microphone afresh into a clip of its own: the recording goes on with the new clip,
        // placed on its time line, instead of falling silent with the old one.
        private void FollowMicrophone()
        {
            var running = _microphone?.RunningClip(null);
            if (_recorded == null || ReferenceEquals(running, _recorded)) return;
            if (running == null || running.SampleRate != Writer.Settings.SampleRate)
            {
                if (_silentFrom == null)
                {
                    _engine.Log.Warning(running == null
                        ? "Screen recording: the microphone was stopped; silence until it runs again."
                        : $"Screen recording: the microphone now runs at {running.SampleRate} Hz, not {Writer.Settings.SampleRate} Hz; the rest is silent.");
                    Sound?.Dispose();
                    Sound = null;
                    _silentFrom = _clock.Timestamp;
                }
                FillSilence();
                return;
            }
            _silentFrom = null;
            Sound?.Dispose();
            Listen(running);
        }

        // The encoder waits for sound before it takes more pictures: without a microphone to follow, silence keeps
        // the sound level with the pictures.
        private void FillSilence()
        {
            int rate = Writer.Settings.SampleRate;
            int frames = (int)((_clock.Timestamp - _silentFrom!.Value) * rate);
            if (frames <= 0) return;
            Writer.CommitSamples(new float[frames], _silentFrom.Value);
            _silentFrom += (double)frames / rate;
        }

        private void Listen(AudioClip clip)
        {
            _recorded = clip;
            Sound = new AudioInput(Writer, _clock, new ClipRecording(clip));
        }

        // About 0.2 bits a pixel at 30 frames a second: screen pictures are flat and compress well.
        private static int BitRate(int width, int height) => Math.Clamp(width * height * 6, 1_000_000, 12_000_000);
    }

    /// <summary>A microphone clip that nothing plays, so there is nothing to silence while it is recorded.</summary>
    private sealed class ClipRecording(AudioClip clip) : IRecordableAudio
    {
        public AudioClip? Clip => clip;

        public bool SilencedByRecorder { get; set; }
    }
}
