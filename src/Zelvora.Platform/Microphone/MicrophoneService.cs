/*
 * Keeps a table of capture sessions, one per device key, and hands each caller the AudioClip its
 * session fills. The constructor opens the miniaudio engine and takes the device list from it.
 * Start closes the session under the same key, picks a real or synthetic source and registers it
 * in _running, where RunningClip, IsRecording and GetPosition look it up until End or Dispose
 * removes it. That dictionary doubles as the lock that guards it.
 */
using SoundFlow.Backends.MiniAudio;
using SoundFlow.Structs;
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Recording;

namespace Zelvora.Platform.Microphone;

/// <summary>
/// The machine's microphones through miniaudio, and the synthetic microphone when there is none, when the user
/// chose it, or when a device will not open (the reason goes to the log).
/// </summary>
public sealed class MicrophoneService : IMicrophone, IDisposable
{
    private readonly Log _log;
    private readonly bool _synthetic;
    private readonly IRecordingClock _syntheticClock;
    private readonly Dictionary<string, ICaptureSession> _running = new();
    private MiniAudioEngine? _engine;
    private DeviceInfo[] _devices = [];

    /// <param name="useSynthetic">Always use the synthetic microphone.</param>
    /// <param name="syntheticClock">The time line of the synthetic beeps; shared with the synthetic camera keeps them in step with its flashes.</param>
    public MicrophoneService(Log log, bool useSynthetic = false, IRecordingClock? syntheticClock = null)
    {
        _log = log;
        _synthetic = useSynthetic;
        _syntheticClock = syntheticClock ?? SyntheticClock.Shared;
        if (!useSynthetic) OpenEngine();
    }

    public IReadOnlyList<string> Devices
    {
        get
        {
            if (_devices.Length == 0) return [SyntheticMicrophone.DeviceName];
            // True sorts after false, so descending order puts the default device first; the sort
            // is stable and the rest keep the engine's order: A, B (default), C is listed as B, A,
            // C.
            return _devices.OrderByDescending(d => d.IsDefault).Select(d => d.Name).ToArray();
        }
    }

    public AudioClip Start(string? deviceName, bool loop, int lengthSeconds, int frequency)
    {
        string key = Key(deviceName);
        // The previous session under this key is disposed before a new one is opened, so its entry
        // is not overwritten while it still captures.
        End(deviceName);
        // The mono clip is made before a source is chosen, so a device that fails to open leaves
        // the same clip for the synthetic session.
        var clip = AudioClip.Create("Microphone", lengthSeconds, frequency, 1, loop);
        ICaptureSession session;
        var device = FindDevice(deviceName);
        if (_engine != null && device != null)
        {
            try
            {
                session = new DeviceMicrophone(_engine, device, clip);
                _log.Info($"Microphone: capturing from \"{device.Value.Name}\" at {frequency} Hz.");
            }
            catch (Exception e)
            {
                _log.Warning($"Microphone: \"{device.Value.Name}\" would not open ({e.Message}); using the synthetic microphone.");
                session = new SyntheticMicrophone(clip, _syntheticClock);
            }
        }
        else
        {
            if (!_synthetic) _log.Info("Microphone: no capture device; using the synthetic microphone.");
            session = new SyntheticMicrophone(clip, _syntheticClock);
        }
        lock (_running) _running[key] = session;
        return clip;
    }

    public void End(string? deviceName)
    {
        ICaptureSession? session;
        lock (_running)
        {
            if (!_running.Remove(Key(deviceName), out session)) return;
        }
        // Disposed outside the lock because a synthetic session joins its thread here, and queries
        // for other devices should not wait for that.
        session.Dispose();
    }

    public AudioClip? RunningClip(string? deviceName)
    {
        lock (_running) return _running.TryGetValue(Key(deviceName), out var s) ? s.Clip : null;
    }

    public bool IsRecording(string? deviceName)
    {
        lock (_running) return _running.ContainsKey(Key(deviceName));
    }

    public int GetPosition(string? deviceName)
    {
        // 0 means either no session or nothing written yet; IsRecording tells the two apart.
        lock (_running) return _running.TryGetValue(Key(deviceName), out var s) ? s.Clip.WritePosition : 0;
    }

    public void Dispose()
    {
        ICaptureSession[] sessions;
        lock (_running)
        {
            sessions = _running.Values.ToArray();
            _running.Clear();
        }
        // Sessions go before the engine, since device sessions were opened on it.
        foreach (var s in sessions) s.Dispose();
        _engine?.Dispose();
    }

    /// <summary>
    /// Null and "" share one key, so a session started with either can be ended with the other.
    /// </summary>
    private string Key(string? deviceName) => string.IsNullOrEmpty(deviceName) ? "" : deviceName;

    private DeviceInfo? FindDevice(string? name)
    {
        if (_devices.Length == 0) return null;
        // With no name given, the first device flagged as default wins, or the first in the list
        // when none is flagged.
        if (string.IsNullOrEmpty(name)) return _devices.Where(d => d.IsDefault).DefaultIfEmpty(_devices[0]).First();
        foreach (var d in _devices)
            if (d.Name == name) return d;
        // An unknown name yields null, which sends Start to the synthetic microphone and not to
        // the default device.
        return null;
    }

    // ALSA's null plugin shows up as a capture device on machines without sound hardware; it only makes silence.
    private static bool IsNullDevice(DeviceInfo d) => d.Name.StartsWith("Discard all samples", StringComparison.Ordinal);

    private void OpenEngine()
    {
        try
        {
            _engine = new MiniAudioEngine();
            _engine.UpdateAudioDevicesInfo();
            _devices = _engine.CaptureDevices.Where(d => !IsNullDevice(d)).ToArray();
        }
        catch (Exception e)
        {
            _log.Warning($"Microphone: the audio system is not available ({e.Message}); using the synthetic microphone.");
            // The engine may already exist when listing its devices throws, so it is released; the
            // null then steers Start to the synthetic source.
            _engine?.Dispose();
            _engine = null;
            _devices = [];
        }
    }
}
