using System.Diagnostics;
using System.IO.Pipes;
using System.Runtime.InteropServices;
using System.Text;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Storage;

namespace Zelvora.Platform.Recording;

/// <summary>
/// Writes one MP4 file (H.264 and AAC) from stamped RGBA frames and float samples. The encoder is the `ffmpeg`
/// program, fed raw frames on its stdin and raw samples on a second pipe; it writes a fragmented file while
/// recording (playable up to the last second flushed, whatever happens to either process) and
/// <see cref="FinishWriting"/> rewrites it with the index at the front, so a browser can start playing at once.
/// Frames and samples may arrive from any thread; nothing here blocks the caller on the encoder.
/// </summary>
public sealed class Mp4Writer
{
    // A quarter of a second of pictures rides out the encoder's slow start and brief stalls on a busy machine.
    private const int QueuedFrames = 16;
    private const int QueuedSampleRuns = 4096;
    private static readonly object StartGate = new();

    // The files of the writers of this process that have not finished, which nothing else may take over.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> Unfinished = new();

    private readonly object _videoGate = new();
    private readonly object _audioGate = new();
    private readonly Log? _log;
    private readonly StringBuilder _errors = new();
    private readonly Process _process;
    private readonly PipeFeeder<FrameRun> _video;
    private readonly PipeFeeder<SampleRun>? _audio;
    private readonly FrameSlotter _slots;
    private readonly SampleAligner? _samples;
    private readonly int _frameBytes;
    private FrameBuffer? _last;
    private long _owedRepeats;
    private Task<string>? _finish;

    public Mp4Writer(Mp4WriterSettings settings, Log? log = null)
    {
        settings.Validate();
        Settings = settings;
        _log = log;
        _frameBytes = settings.Width * settings.Height * 4;
        _slots = new FrameSlotter(settings.FrameRate);
        var folder = settings.OutputDirectory ?? Path.Combine(AppFolders.FromEnvironment().Cache, "recordings");
        Directory.CreateDirectory(folder);
        var name = $"recording_{Guid.NewGuid():N}";
        OutputPath = Path.Combine(folder, name + ".mp4");
        PartialPath = Path.Combine(folder, name + ".partial.mp4");

        AnonymousPipeServerStream? audioPipe = null;
        lock (StartGate)
        {
            // The read end must reach ffmpeg and nothing else: it is inheritable only between its creation and the
            // start, and other writers wait here meanwhile.
            if (settings.HasAudio) audioPipe = new AnonymousPipeServerStream(PipeDirection.Out, HandleInheritability.Inheritable);
            int? fd = audioPipe == null ? null : (int)audioPipe.ClientSafePipeHandle.DangerousGetHandle();
            var info = FfmpegProgram.StartInfo(EncoderArguments.Encode(settings, fd, PartialPath), withStdin: true);
            try
            {
                _process = FfmpegProgram.Start(info, _errors);
            }
            catch
            {
                audioPipe?.Dispose();
                throw;
            }
            audioPipe?.DisposeLocalCopyOfClientHandle();
        }
        Unfinished[PartialPath] = 0;
        Unfinished[OutputPath] = 0;

        _video = new PipeFeeder<FrameRun>("mp4-video", _process.StandardInput.BaseStream, QueuedFrames, WriteFrames, r => r.Frame.Release());
        if (audioPipe != null)
        {
            _samples = new SampleAligner(settings.SampleRate, SampleAligner.AacPrimingFrames);
            _audio = new PipeFeeder<SampleRun>("mp4-audio", audioPipe, QueuedSampleRuns, WriteSamples, _ => { });
        }
    }

    public Mp4WriterSettings Settings { get; }

    /// <summary>Where the finished file will be.</summary>
    public string OutputPath { get; }

    /// <summary>The fragmented file being written; what survives when the recording is cut short.</summary>
    public string PartialPath { get; }

    /// <summary>Frame slots in the file so far (its length in frames).</summary>
    public long FramesWritten
    {
        get
        {
            lock (_videoGate) return _slots.NextSlot;
        }
    }

    /// <summary>Slots that repeat the previous picture because the next one came late.</summary>
    public long FramesDuplicated { get; private set; }

    /// <summary>Frames lost because the encoder fell behind; their slots repeat the previous picture.</summary>
    public long FramesDropped { get; private set; }

    /// <summary>Frames that came faster than the frame rate and were left out.</summary>
    public long FramesSkipped { get; private set; }

    public bool IsFinishing => _finish != null;

    internal int EncoderProcessId => _process.Id;

    /// <summary>
    /// Adds a picture of the writer's size (RGBA, top row first) shown from <paramref name="timestamp"/> seconds on
    /// the recording's clock.
    /// </summary>
    public void CommitFrame(ReadOnlySpan<byte> rgba, double timestamp)
    {
        if (rgba.Length < _frameBytes)
            throw new ArgumentException($"A frame must be {Settings.Width} × {Settings.Height} RGBA.", nameof(rgba));
        lock (_videoGate)
        {
            if (_finish != null) return;
            var gap = _slots.Place(timestamp);
            if (gap is not long repeats)
            {
                FramesSkipped++;
                return;
            }
            var frame = new FrameBuffer(rgba[.._frameBytes]);
            if (_last == null)
            {
                // Nothing came before: the first picture also covers the time since the clock started.
                if (Enqueue(new FrameRun(frame.Hold(), _owedRepeats + repeats + 1)))
                {
                    _last = frame;
                    _owedRepeats = 0;
                }
                else
                {
                    frame.Release();
                    frame.Release();
                    FramesDropped++;
                    _owedRepeats += repeats + 1;
                }
                FramesDuplicated += repeats;
                return;
            }
            FramesDuplicated += repeats;
            _owedRepeats += repeats;
            if (_owedRepeats > 0)
            {
                if (!Enqueue(new FrameRun(_last.Hold(), _owedRepeats)))
                {
                    _last.Release();
                    frame.Release();
                    FramesDropped++;
                    _owedRepeats++;
                    return;
                }
                _owedRepeats = 0;
            }
            if (!Enqueue(new FrameRun(frame.Hold(), 1)))
            {
                frame.Release();
                frame.Release();
                FramesDropped++;
                _owedRepeats = 1;
                return;
            }
            _last.Release();
            _last = frame;
        }
    }

    /// <summary>
    /// Adds interleaved samples (the writer's channel count) whose first one was heard at <paramref name="timestamp"/>
    /// seconds on the recording's clock. Ignored by a writer without a sound track.
    /// </summary>
    public void CommitSamples(ReadOnlySpan<float> interleaved, double timestamp)
    {
        if (_audio == null || _samples == null) return;
        int channels = Settings.Channels;
        int frames = interleaved.Length / channels;
        if (frames == 0) return;
        lock (_audioGate)
        {
            if (_finish != null) return;
            var (silence, skip) = _samples.Place(timestamp, frames);
            foreach (var run in SampleRun.Silence(silence * channels)) _audio.Add(run);
            if (skip < frames) _audio.Add(new SampleRun(interleaved[(skip * channels)..(frames * channels)].ToArray(), (frames - skip) * channels));
        }
    }

    /// <summary>
    /// Ends both tracks together, waits for the encoder, and rewrites the file with its index at the front.
    /// Completes with <see cref="OutputPath"/>. An encoder that died on the way still yields what it had written.
    /// </summary>
    public Task<string> FinishWriting()
    {
        lock (_videoGate)
        {
            lock (_audioGate)
            {
                _finish ??= Task.Run(FinishAndRelease);
                return _finish;
            }
        }
    }

    /// <summary>
    /// True while <paramref name="path"/> is the partial or the finished file of a writer of this process that has not
    /// finished: a recording to leave alone, not one cut short by an earlier run.
    /// </summary>
    public static bool IsUnfinished(string path) => Unfinished.ContainsKey(path);

    /// <summary>Kills the encoder without finishing; the partial file keeps what was flushed.</summary>
    internal void KillEncoder() => _process.Kill();

    private async Task<string> FinishAndRelease()
    {
        try
        {
            return await FinishAsync().ConfigureAwait(false);
        }
        finally
        {
            Unfinished.TryRemove(PartialPath, out _);
            Unfinished.TryRemove(OutputPath, out _);
        }
    }

    private async Task<string> FinishAsync()
    {
        double end = Math.Max(_slots.NextSlot / (double)Settings.FrameRate, _samples == null ? 0 : (_samples.FramesPlaced + SampleAligner.AacPrimingFrames) / (double)Settings.SampleRate);
        long pad = _slots.PadTo(end) + _owedRepeats;
        // Sound first: when it lagged (a microphone that stopped delivering), the encoder waits for it before it
        // reads more pictures, and a picture queued first would wait for the encoder for ever.
        if (_audio != null && _samples != null)
        {
            foreach (var run in SampleRun.Silence(_samples.PadTo(end) * Settings.Channels)) _audio.Add(run);
        }
        if (_last != null)
        {
            if (pad > 0 && !_video.Add(new FrameRun(_last.Hold(), pad))) _last.Release();
            _last.Release();
            _last = null;
        }
        _video.Complete();
        _audio?.Complete();
        await _video.Completion.ConfigureAwait(false);
        if (_audio != null) await _audio.Completion.ConfigureAwait(false);
        await _process.WaitForExitAsync().ConfigureAwait(false);

        int exit = _process.ExitCode;
        _process.Dispose();
        if (exit != 0 || _video.Failure != null || _audio?.Failure != null)
        {
            string errors;
            lock (_errors) errors = _errors.ToString().Trim();
            _log?.Warning($"Mp4Writer: the encoder stopped early (exit code {exit}) {errors}; keeping what it wrote.");
        }
        if (!File.Exists(PartialPath) || new FileInfo(PartialPath).Length == 0)
            throw new IOException("The encoder wrote nothing; no recording was made.");
        await FfmpegProgram.RunAsync(EncoderArguments.Faststart(PartialPath, OutputPath)).ConfigureAwait(false);
        File.Delete(PartialPath);
        return OutputPath;
    }

    private bool Enqueue(FrameRun run) => Settings.WaitForEncoder ? _video.Add(run) : _video.TryAdd(run);

    private static void WriteFrames(FrameRun run, Stream pipe)
    {
        for (long i = 0; i < run.Repeats; i++) pipe.Write(run.Frame.Data, 0, run.Frame.Length);
    }

    private static void WriteSamples(SampleRun run, Stream pipe)
        => pipe.Write(MemoryMarshal.AsBytes(run.Data.AsSpan(0, run.Count)));
}
