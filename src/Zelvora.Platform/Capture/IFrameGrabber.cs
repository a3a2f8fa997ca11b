namespace Zelvora.Platform.Capture;

/// <summary>The last frame the screen showed, as RGBA rows top to bottom; the desktop reads it back from the window.</summary>
public interface IFrameGrabber
{
    /// <summary>A copy of the last fully drawn frame.</summary>
    FramePixels Grab();
}

/// <summary>A picture in memory: RGBA, 8 bits a channel, rows top to bottom.</summary>
public sealed record FramePixels(int Width, int Height, byte[] Rgba);
