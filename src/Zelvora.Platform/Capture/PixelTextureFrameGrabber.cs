using Zelvora.Engine.Rendering;

namespace Zelvora.Platform.Capture;

/// <summary>Grabs a texture that is already drawn as the screen (a picture made outside the frame loop).</summary>
public sealed class PixelTextureFrameGrabber(PixelTexture screen) : IFrameGrabber
{
    public Task<FramePixels> NextFrameAsync()
    {
        var pixels = screen.Snapshot(out int width, out int height);
        return Task.FromResult(new FramePixels(width, height, pixels));
    }
}
