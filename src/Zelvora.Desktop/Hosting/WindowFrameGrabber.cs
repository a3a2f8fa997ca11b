using System.Runtime.InteropServices;
using Raylib_cs;
using Zelvora.Platform.Capture;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// Reads the window's pixels back when asked: at the end of the frame being drawn, before it is presented (after the
/// swap the back buffer holds nothing that can be relied on).
/// </summary>
public sealed class WindowFrameGrabber : IFrameGrabber
{
    private readonly List<TaskCompletionSource<FramePixels>> _waiting = new();

    public Task<FramePixels> NextFrameAsync()
    {
        var request = new TaskCompletionSource<FramePixels>(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiting.Add(request);
        return request.Task;
    }

    /// <summary>Called by the frame loop once the frame is drawn and before it is presented.</summary>
    public unsafe void CaptureIfAsked()
    {
        if (_waiting.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, rgba, 0, rgba.Length);
            var frame = new FramePixels(image.Width, image.Height, rgba);
            foreach (var w in _waiting) w.TrySetResult(frame);
        }
        finally
        {
            Raylib.UnloadImage(image);
            _waiting.Clear();
        }
    }
}
