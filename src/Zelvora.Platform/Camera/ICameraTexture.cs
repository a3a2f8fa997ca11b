using Zelvora.Engine.Rendering;

namespace Zelvora.Platform.Camera;

/// <summary>
/// A running camera as a picture: <see cref="Texture"/> holds the latest frame. Before the first frame arrives the
/// texture is a tiny placeholder (16 × 16), which is how callers tell that real frames have not come yet.
/// </summary>
public interface ICameraTexture : IDisposable
{
    string DeviceName { get; }
    PixelTexture Texture { get; }

    /// <summary>The size of the current picture.</summary>
    int Width { get; }
    int Height { get; }

    int RequestedWidth { get; }
    int RequestedHeight { get; }
    int RequestedFrameRate { get; }

    /// <summary>Clockwise degrees the picture must turn to be upright.</summary>
    int VideoRotationAngle { get; }

    /// <summary>True when the picture arrives mirrored (a front camera).</summary>
    bool VideoVerticallyMirrored { get; }

    bool IsPlaying { get; }

    /// <summary>Why the device did not open (another picture stands in for it); null while it works.</summary>
    string? OpenFailure => null;

    /// <summary>Seconds since the current picture was captured, on the machine's monotonic clock.</summary>
    double FrameAge { get; }

    /// <summary>Raised on the capture thread after each new picture is in <see cref="Texture"/>.</summary>
    event Action? FrameArrived;

    void Play();
    void Stop();
}
