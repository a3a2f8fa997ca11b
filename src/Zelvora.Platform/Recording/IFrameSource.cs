namespace Zelvora.Platform.Recording;

/// <summary>An RGBA picture (rows top first), valid only during the call.</summary>
public delegate void FrameHandler(ReadOnlySpan<byte> rgba, int width, int height);

/// <summary>
/// Whatever produces the pictures a recording shows: the window's renderer drawing the main camera's view, or a
/// camera texture. Frames are raised on the producer's thread when they are finished.
/// </summary>
public interface IFrameSource
{
    event FrameHandler? FrameReady;
}
