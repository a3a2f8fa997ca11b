using System.Collections.Concurrent;
using Zelvora.Engine;
using Zelvora.Platform.SpeechAnalysis;

namespace Zelvora.App.Interview.Feedback;

/// <summary>
/// Measures saved answers on a background thread of lowered priority, one at a time, so the review screen never
/// waits and the interview keeps its cores. A recording asked for twice is measured once; the result is cached
/// beside it, so the library later reads it without measuring again.
/// </summary>
public sealed class AnswerFeedbackService : IDisposable
{
    private readonly AnswerAnalyzer _analyzer;
    private readonly ConcurrentDictionary<string, Task<AnswerFeedback>> _running = new(StringComparer.Ordinal);
    private readonly BlockingCollection<(string Path, TaskCompletionSource<AnswerFeedback> Done)> _queue = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _worker;

    public AnswerFeedbackService(AnswerAnalyzer analyzer)
    {
        _analyzer = analyzer;
        _worker = new Thread(Work) { Name = "answer-feedback", IsBackground = true, Priority = ThreadPriority.BelowNormal };
        _worker.Start();
    }

    public static AnswerFeedbackService Of(GameEngine engine)
    {
        var service = engine.Services.TryGet<AnswerFeedbackService>();
        if (service != null) return service;
        service = new AnswerFeedbackService(new AnswerAnalyzer(new SpeechRecognizer(), Path.Combine(engine.Folders.Cache, "feedback")));
        engine.Services.Set(service);
        engine.Quitting += service.Dispose;
        return service;
    }

    /// <summary>The feedback of the recording at <paramref name="path"/>, measured now or earlier.</summary>
    public Task<AnswerFeedback> Measure(string path)
    {
        var full = Path.GetFullPath(path);
        var task = _running.GetOrAdd(full, p =>
        {
            var done = new TaskCompletionSource<AnswerFeedback>(TaskCreationOptions.RunContinuationsAsynchronously);
            _queue.Add((p, done));
            return done.Task;
        });
        // A failed or outdated measurement is tried afresh at the next request (the file may have been re-recorded).
        if (task.IsFaulted || (task.IsCompletedSuccessfully && AnswerFeedback.ReadCached(full) == null && File.Exists(full)))
        {
            _running.TryRemove(new KeyValuePair<string, Task<AnswerFeedback>>(full, task));
            return Measure(full);
        }
        return task;
    }

    /// <summary>Forgets a recording that is deleted or replaced, and its cached feedback.</summary>
    public static void Forget(string recordingPath)
    {
        try
        {
            File.Delete(AnswerFeedback.CachePath(recordingPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _queue.CompleteAdding();
    }

    private void Work()
    {
        try
        {
            foreach (var (path, done) in _queue.GetConsumingEnumerable(_stop.Token))
            {
                try
                {
                    done.SetResult(_analyzer.AnalyseRecording(path, _stop.Token));
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
