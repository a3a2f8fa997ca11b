using Zelvora.Platform.Capture;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// The window's picture for whoever asks during a frame: handed over once that frame has been drawn (or found
/// unchanged), read back from the window's kept picture.
/// </summary>
public sealed class WindowFrameGrabber(Func<FramePixels> read) : IFrameGrabber
{
    private readonly List<TaskCompletionSource<FramePixels>> _waiting = new();

    public Task<FramePixels> NextFrameAsync()
    {
        var request = new TaskCompletionSource<FramePixels>(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiting.Add(request);
        return request.Task;
    }

    /// <summary>Called by the frame loop after the frame is drawn.</summary>
    public void CompleteIfAsked()
    {
        if (_waiting.Count == 0) return;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        try
        {
            var frame = read();
            foreach (var w in waiting) w.TrySetResult(frame);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            foreach (var w in waiting) w.TrySetException(e);
        }
    }
}
