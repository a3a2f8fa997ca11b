using Zelvora.Engine.Rendering;

namespace Zelvora.Platform.Capture;

/// <summary>Grabs a texture as the screen: what headless runs and tests draw into stands for the window.</summary>
public sealed class PixelTextureFrameGrabber(PixelTexture screen) : IFrameGrabber
{
    public FramePixels Grab()
    {
        var pixels = screen.Snapshot(out int width, out int height);
        return new FramePixels(width, height, pixels);
    }
}
