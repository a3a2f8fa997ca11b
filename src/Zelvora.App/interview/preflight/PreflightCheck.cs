using System.Globalization;
using Zelvora.App.Interview.Recording;
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Camera;
using Zelvora.Platform.Microphone;
using Zelvora.Platform.SpeechAnalysis;

namespace Zelvora.App.Interview.Preflight;

/// <summary>
/// The check before the first question: the camera's live picture with a framing guide, the microphone's live level,
/// and a five-second sound check that says in plain words what is wrong (silence, too low, clipping, hum, noise) and
/// whether sound and picture are in step. It can be skipped, and switched off for this camera and microphone.
/// </summary>
public sealed class PreflightCheck : Behaviour
{
    public const int CheckSeconds = 5;
    public const string SkipKeyPrefix = "preflight_skip:";
    public const string ReadyMessage = "Sit so your face fills the outline, then check your sound: press the button and speak for five seconds.";
    public const string NoSyncMessage = "Sound and picture timing is measured with the synthetic camera and microphone, which flash and beep together.";

    /// <summary>A lead of the sound from this much, or a lag from <see cref="LateSound"/>, is noticeable.</summary>
    public const double EarlySound = 0.045, LateSound = 0.125;

    /// <summary>How fast the meter falls back after a sound: a meter that follows only the last twentieth of a second reads "silent" between words.</summary>
    public const float MeterFallDbPerSecond = 12;

    public RawImage Picture = null!;
    public Text CameraMessage = null!;
    public SceneObject CameraTroublePanel = null!;
    public Image LevelFill = null!;
    public Text LevelText = null!;
    public Text Status = null!;
    public Text[] Results = [];
    public Button CheckButton = null!;
    public Toggle DontShowAgain = null!;

    private Action? _proceed;
    private ICameraTexture? _camera;
    private CameraDeviceInfo? _device;
    private AudioClip? _clip;
    private long _checkFrom = -1;
    private SyncProbe? _sync;
    private bool _cameraReported;
    private float _meterDb = -60;

    /// <summary>True once the user has gone on (checked or skipped); the check then stays away for this interview.</summary>
    public bool Passed { get; private set; }

    /// <summary>The last sound check's findings; null before one has finished.</summary>
    public IReadOnlyList<SoundFinding>? Findings { get; private set; }

    public double? SyncOffset { get; private set; }

    private IMicrophone Microphone => MicrophoneRegistration.Of(Engine);

    /// <summary>The preference that switches the check off for the camera and microphone in use.</summary>
    public static string SkipKey(Zelvora.Engine.GameEngine engine)
    {
        var camera = CameraAsBackground.ChooseDevice(CameraServiceRegistration.Of(engine).Devices)?.Name ?? "";
        var microphone = MicrophoneRegistration.Of(engine).Devices.FirstOrDefault("");
        return SkipKeyPrefix + camera + "|" + microphone;
    }

    /// <summary>Shows the check, or goes straight on where it is switched off for these devices or already passed.</summary>
    public void Run(Action proceed)
    {
        if (Passed || Engine.Preferences.Get(SkipKey(Engine)) == "1")
        {
            Passed = true;
            proceed();
            return;
        }
        _proceed = proceed;
        // Asked again while on show: it is already waiting for the user.
        if (Owner.ActiveSelf) return;
        Owner.SetActive(true);
        DontShowAgain.IsOn = false;
        Findings = null;
        SyncOffset = null;
        foreach (var r in Results) r.Owner.SetActive(false);
        Status.Value = ReadyMessage;
        OpenCamera();
        _clip = Microphone.Start(null, true, CheckSeconds * 2, AudioSystem.Of(Engine).OutputSampleRate);
    }

    public void OpenCamera()
    {
        CloseCamera();
        _cameraReported = false;
        CameraTroublePanel.SetActive(false);
        var cameras = CameraServiceRegistration.Of(Engine);
        _device = CameraAsBackground.ChooseDevice(cameras.Devices);
        if (_device == null) return;
        _camera = cameras.Open(_device.Name, CameraAsBackground.RequestedWidth, CameraAsBackground.RequestedHeight, CameraAsBackground.RequestedFrameRate);
        Picture.Texture = _camera.Texture;
        _camera.Play();
    }

    public void StartSoundCheck()
    {
        if (_clip == null || _checkFrom >= 0) return;
        _checkFrom = _clip.FramesWritten;
        if (_camera != null) _sync = new SyncProbe(_camera, _clip);
        foreach (var r in Results) r.Owner.SetActive(false);
        CheckButton.Interactable = false;
    }

    public void Continue() => Leave();

    public void Skip() => Leave();

    protected override void Update()
    {
        if (_clip == null) return;
        ShowLevel(_clip);
        ShowPicture();
        ReportCamera();
        if (_checkFrom < 0) return;
        long have = _clip.FramesWritten - _checkFrom, need = (long)CheckSeconds * _clip.SampleRate;
        if (have < need)
        {
            Status.Value = string.Format(CultureInfo.CurrentCulture, "Checking your sound… speak now ({0:0} s left)", Math.Ceiling((need - have) / (double)_clip.SampleRate));
            return;
        }
        var samples = new float[need * _clip.Channels];
        _clip.Read(_checkFrom, samples);
        _checkFrom = -1;
        SyncOffset = _sync?.Offset();
        _sync = null;
        Findings = SoundCheck.Judge(samples, _clip.SampleRate);
        ShowResults(Findings, SyncOffset);
        CheckButton.Interactable = true;
    }

    protected override void OnDestroy() => Close();

    private void ShowLevel(AudioClip clip)
    {
        int window = clip.SampleRate / 20;
        var recent = new float[window * clip.Channels];
        clip.Read(Math.Max(0, clip.FramesWritten - window), recent);
        double sum = 0;
        float peak = 0;
        foreach (var s in recent)
        {
            sum += s * s;
            peak = Math.Max(peak, Math.Abs(s));
        }
        float db = LevelTrack.Db(Math.Sqrt(sum / recent.Length));
        _meterDb = Math.Max(db, _meterDb - MeterFallDbPerSecond * Engine.Clock.UnscaledDeltaTime);
        db = _meterDb;
        LevelFill.FillAmount = (db + 60) / 60;
        LevelFill.Color = peak >= 0.99f ? Theme.Red : Theme.Teal;
        LevelText.Value = db <= -60 ? "Microphone: silent" : string.Format(CultureInfo.CurrentCulture, "Microphone: {0:0} dB", db);
    }

    // Upright, unmirrored and in proportion, as the question screen will show it.
    private void ShowPicture()
    {
        if (_camera == null || _camera.Width < 100) return;
        var orientation = PreviewOrientation.For(_camera.VideoRotationAngle, _camera.VideoVerticallyMirrored);
        Picture.Rotation = -orientation.RotationZ;
        Picture.UvRect = orientation.UvRect;
        var fitter = Picture.Owner.GetComponent<AspectRatioFitter>();
        if (fitter != null) fitter.AspectRatio = (float)_camera.Width / _camera.Height;
    }

    private void ReportCamera()
    {
        if (_cameraReported || _camera?.OpenFailure is not string failure || _device == null) return;
        _cameraReported = true;
        var holders = string.IsNullOrEmpty(_device.DevicePath) ? [] : CameraHolders.Find(_device.DevicePath);
        CameraMessage.Value = CameraTrouble.Describe(_device.Name, _device.DevicePath, failure, holders);
        CameraTroublePanel.SetActive(true);
        Engine.Log.Warning("Pre-flight: " + CameraMessage.Value);
    }

    internal void ShowResults(IReadOnlyList<SoundFinding> findings, double? offset)
    {
        var lines = new List<(string Text, Color Color)>();
        if (findings.Count == 0) lines.Add((SoundCheck.ClearMessage, Theme.Teal));
        foreach (var f in findings) lines.Add((f.Message, f.Problem is SoundProblem.Silence or SoundProblem.Clipping ? Theme.Red : Theme.Amber));
        lines.Add(SyncLine(offset));
        for (int i = 0; i < Results.Length; i++)
        {
            Results[i].Owner.SetActive(i < lines.Count);
            if (i >= lines.Count) continue;
            Results[i].Value = lines[i].Text;
            Results[i].Color = lines[i].Color;
        }
        Status.Value = findings.Count == 0 ? "Your sound is ready. Continue when you are." : "Fix what is said below and check again, or continue as you are.";
    }

    internal static (string Text, Color Color) SyncLine(double? offset)
    {
        if (offset is not double o) return (NoSyncMessage, Theme.Slate);
        int ms = (int)Math.Round(o * 1000);
        if (o >= -EarlySound && o <= LateSound)
            return (string.Format(CultureInfo.CurrentCulture, "Sound and picture are in step ({0:+0;-0;0} ms).", ms), Theme.Teal);
        return (o > 0
            ? string.Format(CultureInfo.CurrentCulture, "The sound comes {0} ms after the picture: recordings will look out of step.", ms)
            : string.Format(CultureInfo.CurrentCulture, "The sound comes {0} ms before the picture: recordings will look out of step.", -ms), Theme.Amber);
    }

    private void Leave()
    {
        if (DontShowAgain.IsOn)
        {
            Engine.Preferences.Set(SkipKey(Engine), "1");
            Engine.Preferences.Flush();
        }
        Close();
        Owner.SetActive(false);
        Passed = true;
        var proceed = _proceed;
        _proceed = null;
        proceed?.Invoke();
    }

    private void Close()
    {
        _sync?.Dispose();
        _sync = null;
        _checkFrom = -1;
        if (_clip != null) Microphone.End(null);
        _clip = null;
        CloseCamera();
    }

    private void CloseCamera()
    {
        if (_camera == null) return;
        if (Picture != null) Picture.Texture = null;
        _camera.Stop();
        _camera.Dispose();
        _camera = null;
    }
}
