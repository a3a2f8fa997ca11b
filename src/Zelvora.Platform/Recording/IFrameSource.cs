namespace Zelvora.Platform.Recording;

/// <summary>
/// An RGBA picture (rows top first), valid only during the call. <paramref name="age"/> is how many seconds ago it
/// was captured (0 for a picture drawn just now): a camera's picture reaches the recording a little after it was
/// taken, and the recording places it when it was taken.
/// </summary>
public delegate void FrameHandler(ReadOnlySpan<byte> rgba, int width, int height, double age);

/// <summary>
/// Whatever produces the pictures a recording shows: the window's renderer drawing the main camera's view, or a
/// camera texture. Frames are raised on the producer's thread when they are finished.
/// </summary>
public interface IFrameSource
{
    event FrameHandler? FrameReady;
}
