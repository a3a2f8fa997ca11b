namespace Zelvora.Platform.Camera;

/// <summary>Hands a camera texture RGBA pictures (rows top first); one per device kind.</summary>
internal delegate void FrameSink(ReadOnlySpan<byte> rgba, int width, int height);

internal interface ICameraBackend : IDisposable
{
    /// <summary>Starts delivery; throws or faults the task when the device will not open.</summary>
    Task StartAsync(FrameSink sink);

    Task StopAsync();
}
