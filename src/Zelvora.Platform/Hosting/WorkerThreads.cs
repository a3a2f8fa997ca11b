namespace Zelvora.Platform.Hosting;

/// <summary>
/// Headroom in the shared thread pool. The media layers start ffmpeg, ffprobe and espeak-ng and read their pipes,
/// which holds a pool thread for as long as a process takes to start and answer; on a busy machine that is seconds.
/// Network replies for the main thread must not queue behind them, so the pool starts with room for both.
/// </summary>
public static class WorkerThreads
{
    public static void EnsureHeadroom()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int wanted = Math.Max(256, Environment.ProcessorCount * 16);
        if (workers < wanted || io < wanted) ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(io, wanted));
    }
}
