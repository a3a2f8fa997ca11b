namespace Zelvora.Platform.Camera;

/// <summary>Hands a camera texture an RGBA picture (rows top first) and the monotonic timestamp of its capture.</summary>
internal delegate void FrameSink(ReadOnlySpan<byte> rgba, int width, int height, long capturedAt);

internal interface ICameraBackend : IDisposable
{
    /// <summary>Starts delivery; throws or faults the task when the device will not open.</summary>
    Task StartAsync(FrameSink sink);

    Task StopAsync();
}
