using System.Collections.Concurrent;

namespace Zelvora.Platform.Recording;

/// <summary>
/// A bounded queue in front of a pipe, drained by its own thread, so that a slow encoder makes the producer drop
/// work instead of stalling the frame loop or the capture thread.
/// </summary>
internal sealed class PipeFeeder<T> where T : notnull
{
    private readonly BlockingCollection<T> _queue;
    private readonly Stream _pipe;
    private readonly Action<T, Stream> _write;
    private readonly Action<T> _release;
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public PipeFeeder(string name, Stream pipe, int capacity, Action<T, Stream> write, Action<T> release)
    {
        _queue = new BlockingCollection<T>(capacity);
        _pipe = pipe;
        _write = write;
        _release = release;
        new Thread(Run) { Name = name, IsBackground = true }.Start();
    }

    /// <summary>Completes once the queue has been written out and the pipe closed, or the pipe broke.</summary>
    public Task Completion => _done.Task;

    /// <summary>Set when the reader went away (the encoder exited or was killed).</summary>
    public Exception? Failure { get; private set; }

    public int Pending => _queue.Count;

    /// <summary>Queues an item without waiting; false when the queue is full or closed (the item stays the caller's).</summary>
    public bool TryAdd(T item)
    {
        if (Failure != null || _queue.IsAddingCompleted) return false;
        try
        {
            return _queue.TryAdd(item);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Queues an item, waiting for room; false once the pipe broke or was closed.</summary>
    public bool Add(T item)
    {
        if (Failure != null || _queue.IsAddingCompleted) return false;
        try
        {
            while (Failure == null)
            {
                if (_queue.TryAdd(item, 100)) return true;
            }
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>No more items: what is queued is written, then the pipe is closed, which ends the encoder's input.</summary>
    public void Complete()
    {
        try
        {
            _queue.CompleteAdding();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void Run()
    {
        try
        {
            foreach (var item in _queue.GetConsumingEnumerable())
            {
                try
                {
                    if (Failure == null) _write(item, _pipe);
                }
                catch (IOException e)
                {
                    Failure = e;
                }
                catch (ObjectDisposedException e)
                {
                    Failure = e;
                }
                finally
                {
                    _release(item);
                }
                // Drain the rest without writing so their buffers go back to the pool.
                if (Failure != null) _queue.CompleteAdding();
            }
        }
        finally
        {
            try
            {
                _pipe.Dispose();
            }
            catch (IOException)
            {
                // A broken pipe is already recorded in Failure.
            }
            _done.TrySetResult();
        }
    }
}
