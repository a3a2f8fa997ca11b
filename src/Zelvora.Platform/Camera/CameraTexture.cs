/*
 * Connects one camera backend to a texture that holds its latest frame. Play starts the backend
 * with OnFrame as its sink, and each accepted frame goes from there into Texture and then out
 * through FrameArrived. If the start throws and a fallback factory was given, StartAsync swaps in
 * the backend that factory makes. The task kept in _starting orders the two ends: a stop waits for
 * the start to finish before it stops the backend.
 */
using System.Diagnostics;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Rendering;

namespace Zelvora.Platform.Camera;

/// <summary>
/// The live texture of one opened camera. A device that fails to start gives way to the synthetic camera, so the
/// preview and the recording keep going; the reason goes to the log.
/// </summary>
internal sealed class CameraTexture : ICameraTexture
{
    private const int PlaceholderSize = 16;

    private readonly Log _log;
    private readonly Func<ICameraBackend>? _fallback;
    private ICameraBackend _backend;
    private Task _starting = Task.CompletedTask;
    /// <summary>
    /// Stopwatch timestamp of the picture in Texture, as handed over by the backend. It stays 0
    /// until a frame is accepted, so FrameAge means nothing before then.
    /// </summary>
    private long _capturedAt;

    public CameraTexture(string deviceName, int width, int height, int frameRate, ICameraBackend backend, Func<ICameraBackend>? fallback,
        Log log, int rotationAngle = 0, bool mirrored = false)
    {
        DeviceName = deviceName;
        RequestedWidth = width;
        RequestedHeight = height;
        RequestedFrameRate = frameRate;
        VideoRotationAngle = rotationAngle;
        VideoVerticallyMirrored = mirrored;
        _backend = backend;
        _fallback = fallback;
        _log = log;
    }

    public string DeviceName { get; }
    public PixelTexture Texture { get; } = new(PlaceholderSize, PlaceholderSize);
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public int RequestedWidth { get; }
    public int RequestedHeight { get; }
    public int RequestedFrameRate { get; }
    public int VideoRotationAngle { get; }
    public bool VideoVerticallyMirrored { get; }
    public bool IsPlaying { get; private set; }
    public double FrameAge => Stopwatch.GetElapsedTime(_capturedAt).TotalSeconds;

    /// <summary>True once a device failed and the synthetic camera took its place.</summary>
    public bool FellBack { get; private set; }

    public string? OpenFailure { get; private set; }

    public event Action? FrameArrived;

    /// <summary>Completes once the device has started (or the fallback has).</summary>
    internal Task Starting => _starting;

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        // The task is kept rather than awaited, so Play doesn't wait for a device that opens
        // asynchronously.
        _starting = StartAsync();
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _ = StopQuietly(_backend);
    }

    public void Dispose()
    {
        IsPlaying = false;
        _backend.Dispose();
    }

    private async Task StartAsync()
    {
        try
        {
            // Without a fallback the filter below lets the exception through. It then stays in
            // _starting and is logged when StopQuietly awaits that task.
            await _backend.StartAsync(OnFrame).ConfigureAwait(false);
        }
        catch (Exception e) when (_fallback != null)
        {
            _log.Warning($"Camera: \"{DeviceName}\" failed to open ({e.Message}); using the synthetic camera.");
            _backend.Dispose();
            _backend = _fallback();
            OpenFailure = e.Message;
            FellBack = true;
            // Stop or Dispose may have cleared IsPlaying while the device was failing; the
            // replacement is then left unstarted.
            if (IsPlaying) await _backend.StartAsync(OnFrame).ConfigureAwait(false);
        }
    }

    private async Task StopQuietly(ICameraBackend backend)
    {
        try
        {
            await _starting.ConfigureAwait(false);
            await backend.StopAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _log.Warning($"Camera: \"{DeviceName}\" did not stop cleanly ({e.Message}).");
        }
    }

    private void OnFrame(ReadOnlySpan<byte> rgba, int width, int height, long capturedAt)
    {
        // A backend can still deliver while its stop is pending; those frames are dropped and the
        // last picture stays.
        if (!IsPlaying) return;
        _capturedAt = capturedAt;
        Texture.Write(width, height, rgba);
        FrameArrived?.Invoke();
    }
}
