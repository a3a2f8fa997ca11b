using System.Collections.Concurrent;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Accounts;

/// <summary>The queue of password hashing was full; the request is refused at once instead of waiting behind it.</summary>
internal sealed class HashingQueueFull() : Exception("The server is busy hashing passwords.");

/// <summary>
/// Password hashing on threads of its own behind a bounded queue. A hash costs a core for a sizeable fraction of a
/// second; run on the request threads, a flood of sign-ins or sign-ups took every one of them and every other endpoint
/// waited. Here a flood fills only this queue, and what does not fit is told the server is busy.
/// </summary>
internal sealed class HashingQueue : IDisposable
{
    private readonly BlockingCollection<Action> _work;
    private readonly Thread[] _threads;

    public HashingQueue(ServerSettings settings)
    {
        var threads = settings.Accounts.HashingThreads > 0 ? settings.Accounts.HashingThreads : Math.Max(1, Environment.ProcessorCount / 4);
        _work = new BlockingCollection<Action>(Math.Max(1, settings.Accounts.HashingQueueLength));
        _threads = new Thread[threads];
        for (var i = 0; i < threads; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = "password hashing " + (i + 1) };
            _threads[i].Start();
        }
    }

    public int Threads => _threads.Length;

    /// <exception cref="HashingQueueFull">when the queue holds as many hashes as it may.</exception>
    public Task<T> RunAsync<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var queued = !_work.IsAddingCompleted && _work.TryAdd(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return queued ? done.Task : throw new HashingQueueFull();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        foreach (var thread in _threads)
        {
            thread.Join(TimeSpan.FromSeconds(5));
        }

        _work.Dispose();
    }

    private void Work()
    {
        try
        {
            foreach (var item in _work.GetConsumingEnumerable())
            {
                item();
            }
        }
        catch (ObjectDisposedException)
        {
            // Disposed while a thread that did not finish in time was still waiting for work.
        }
    }
}

/// <summary>The password operations of the endpoints, each run on the hashing queue.</summary>
internal sealed class PasswordWork(PasswordHasher hasher, HashingQueue queue)
{
    public Task<string> HashAsync(string password) => queue.RunAsync(() => hasher.Hash(password));

    public Task<bool> VerifyAsync(string password, string stored) => queue.RunAsync(() => hasher.Verify(password, stored));

    /// <summary>Spends the time of one verification, so an unknown address answers no faster than a known one.</summary>
    public Task<bool> VerifyDecoyAsync(string password) => queue.RunAsync(() =>
    {
        hasher.VerifyDecoy(password);
        return false;
    });

    public bool NeedsRehash(string stored) => hasher.NeedsRehash(stored);
}
