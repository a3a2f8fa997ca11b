namespace Zelvora.Platform.Capture;

/// <summary>The screen as the user sees it, read back once a frame has been fully drawn.</summary>
public interface IFrameGrabber
{
    /// <summary>
    /// The frame being drawn once it is complete (or the last complete one where drawing happens outside the frame
    /// loop); completes on the thread that finished the frame.
    /// </summary>
    Task<FramePixels> NextFrameAsync();
}

/// <summary>A picture in memory: RGBA, 8 bits a channel, rows top to bottom.</summary>
public sealed record FramePixels(int Width, int Height, byte[] Rgba);
