namespace Zelvora.Platform.Recording;

/// <summary>
/// Feeds a writer the pictures of a frame source, stamped on the recording's clock as they are finished, and fitted
/// to the writer's size when the source draws at another.
/// </summary>
public sealed class CameraInput : IDisposable
{
    private readonly Mp4Writer _writer;
    private readonly IRecordingClock _clock;
    private readonly IFrameSource _source;
    private readonly FrameFitter _fitter;
    private readonly byte[] _fitted;
    private readonly object _gate = new();
    private bool _disposed;

    public CameraInput(Mp4Writer writer, IRecordingClock clock, IFrameSource source)
    {
        _writer = writer;
        _clock = clock;
        _source = source;
        _fitter = new FrameFitter(writer.Settings.Width, writer.Settings.Height);
        _fitted = new byte[writer.Settings.Width * writer.Settings.Height * 4];
        source.FrameReady += OnFrame;
    }

    /// <summary>A list holding the one source that renders the recording (the scene's main camera).</summary>
    public CameraInput(Mp4Writer writer, IRecordingClock clock, IReadOnlyList<IFrameSource> sources)
        : this(writer, clock, sources.Count == 1 ? sources[0] : throw new ArgumentException("Exactly one frame source renders a recording.", nameof(sources)))
    {
    }

    public void Dispose()
    {
        _source.FrameReady -= OnFrame;
        lock (_gate) _disposed = true;
    }

    private void OnFrame(ReadOnlySpan<byte> rgba, int width, int height, double age)
    {
        double stamp = _clock.Timestamp - Math.Max(0, age);
        lock (_gate)
        {
            if (_disposed) return;
            if (width == _writer.Settings.Width && height == _writer.Settings.Height)
            {
                _writer.CommitFrame(rgba, stamp);
                return;
            }
            _fitter.Fit(rgba, width, height, _fitted);
            _writer.CommitFrame(_fitted, stamp);
        }
    }
}
