/*
 * Listens to a camera texture from construction until Dispose, and turns each arrival into a pixel
 * read whose result goes to the subscribed handlers.
 */
using Zelvora.Platform.Camera;

namespace Zelvora.Platform.Recording;

/// <summary>A camera texture's pictures, as they arrive, for a recording of the camera itself.</summary>
public sealed class TextureFrameSource : IFrameSource, IDisposable
{
    private readonly ICameraTexture _camera;
    private FrameHandler? _handlers;

    public TextureFrameSource(ICameraTexture camera)
    {
        _camera = camera;
        camera.FrameArrived += OnFrame;
    }

    public event FrameHandler? FrameReady
    {
        add => _handlers += value;
        remove => _handlers -= value;
    }

    public void Dispose() => _camera.FrameArrived -= OnFrame;

    private void OnFrame()
    {
        var handlers = _handlers;
        // With nobody subscribed, the pixel read is skipped altogether.
        if (handlers == null) return;
        // Taken before the read, so its duration does not alter the age handed on.
        double age = _camera.FrameAge;
        _camera.Texture.Read((w, h, rgba) => handlers(rgba, w, h, age));
    }
}
