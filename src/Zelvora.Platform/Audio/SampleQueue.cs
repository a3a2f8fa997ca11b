namespace Zelvora.Platform.Audio;

/// <summary>
/// A first-in, first-out stream of samples that producers append to from any thread (a decoder, a speech renderer)
/// and a voice drains. Appends never replace what is waiting. <see cref="Complete"/> marks the end.
/// </summary>
public sealed class SampleQueue(PcmFormat format) : ISampleStream
{
    private readonly object _gate = new();
    private readonly Queue<float[]> _chunks = new();
    private float[]? _head;
    private int _headIndex;
    private long _buffered;
    private bool _completed;

    public PcmFormat Format { get; } = format;

    /// <summary>Samples waiting to be played.</summary>
    public long Buffered
    {
        get
        {
            lock (_gate) return _buffered;
        }
    }

    public bool Ended
    {
        get
        {
            lock (_gate) return _completed && _buffered == 0;
        }
    }

    public void Append(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return;
        lock (_gate)
        {
            if (_completed) throw new InvalidOperationException("The queue is complete.");
            _chunks.Enqueue(samples.ToArray());
            _buffered += samples.Length;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks while more than <paramref name="maxSamples"/> are waiting; false when cancelled.</summary>
    public bool WaitForRoom(long maxSamples, CancellationToken cancel)
    {
        lock (_gate)
        {
            while (_buffered > maxSamples)
            {
                if (cancel.IsCancellationRequested) return false;
                Monitor.Wait(_gate, 20);
            }
            return !cancel.IsCancellationRequested;
        }
    }

    public void Complete()
    {
        lock (_gate) _completed = true;
    }

    /// <summary>Drops everything waiting.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _chunks.Clear();
            _head = null;
            _buffered = 0;
            Monitor.PulseAll(_gate);
        }
    }

    public int Read(Span<float> destination)
    {
        int want = destination.Length - destination.Length % Format.Channels;
        int written = 0;
        lock (_gate)
        {
            while (written < want)
            {
                if (_head == null || _headIndex >= _head.Length)
                {
                    if (!_chunks.TryDequeue(out _head)) break;
                    _headIndex = 0;
                }
                int n = Math.Min(want - written, _head.Length - _headIndex);
                _head.AsSpan(_headIndex, n).CopyTo(destination[written..]);
                _headIndex += n;
                written += n;
            }
            _buffered -= written;
            if (written > 0) Monitor.PulseAll(_gate);
        }
        return written;
    }
}
