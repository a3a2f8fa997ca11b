using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Speech;

/// <summary>
/// Speech through espeak-ng, played on one voice of the mixer. Texts are rendered one at a time in the order given and
/// appended to the voice's queue, so a new text is heard after the earlier ones and never cuts them off.
/// Without espeak-ng the engine says so once and stays silent.
/// </summary>
public sealed partial class EspeakTextToSpeech : ITextToSpeech, IDisposable
{
    public const string MissingMessage = "espeak-ng is not installed: speech is silent";
    private const string FallbackVoice = "en-us";

    private readonly EspeakRenderer _renderer;
    private readonly Func<AudioMixer> _openMixer;
    private AudioMixer? _mixer;
    private readonly Log _log;
    private readonly BlockingCollection<(string Text, long Generation)> _texts = new();
    private readonly ManualResetEventSlim _initialized = new();
    private readonly CancellationTokenSource _disposed = new();
    private readonly object _gate = new();
    private Thread? _worker;
    private AudioVoice? _voice;
    private SampleQueue? _queue;
    private volatile string _voiceName = FallbackVoice;
    private volatile bool _missing;
    private long _generation;
    private int _rendering;

    public EspeakTextToSpeech(AudioMixer mixer, Log log, EspeakRenderer? renderer = null)
        : this(() => mixer, log, renderer)
    {
    }

    /// <summary>The mixer is only opened, and the worker only started, when the first text is queued.</summary>
    public EspeakTextToSpeech(Func<AudioMixer> openMixer, Log log, EspeakRenderer? renderer = null)
    {
        _openMixer = openMixer;
        _log = log;
        _renderer = renderer ?? new EspeakRenderer();
    }

    public bool IsSpeaking => _texts.Count > 0 || Volatile.Read(ref _rendering) > 0 || (_queue?.Buffered ?? 0) > 0;

    public void Initialize(string languageTag)
    {
        if (LanguageTag().IsMatch(languageTag)) _voiceName = languageTag.ToLowerInvariant();
        else _log.Warning($"speech: unusable language tag \"{languageTag}\", speaking {FallbackVoice}");
        _initialized.Set();
    }

    public void Speak(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || _missing || _disposed.IsCancellationRequested) return;
        lock (_gate)
        {
            if (_worker == null)
            {
                _mixer = _openMixer();
                _voice = _mixer.CreateVoice();
                _worker = new Thread(Work) { IsBackground = true, Name = "speech" };
                _worker.Start();
            }
            _texts.Add((text, Interlocked.Read(ref _generation)));
        }
    }

    public void Stop()
    {
        // Texts already taken by the worker carry the old generation and are dropped when they come back rendered.
        lock (_gate)
        {
            Interlocked.Increment(ref _generation);
            while (_texts.TryTake(out _)) { }
            _queue?.Clear();
        }
    }

    private void Work()
    {
        try
        {
            _initialized.Wait(_disposed.Token);
            foreach (var (text, generation) in _texts.GetConsumingEnumerable(_disposed.Token))
            {
                Interlocked.Increment(ref _rendering);
                try
                {
                    var audio = Render(text);
                    if (audio != null) Enqueue(audio, generation);
                }
                finally
                {
                    Interlocked.Decrement(ref _rendering);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private PcmAudio? Render(string text)
    {
        if (_missing) return null;
        try
        {
            return _renderer.Render(text, _voiceName);
        }
        catch (SpeechEngineMissingException)
        {
            _missing = true;
            _log.Warning(MissingMessage);
            while (_texts.TryTake(out _)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            _log.Error($"speech: could not render \"{text}\": {e.Message}");
            return null;
        }
    }

    private void Enqueue(PcmAudio audio, long generation)
    {
        if (audio.Frames == 0) return;
        lock (_gate)
        {
            // Rendered before a stop that came after it was queued: not to be heard.
            if (generation != Interlocked.Read(ref _generation)) return;
            var queue = _queue;
            if (queue == null)
            {
                // The queue is never completed: the voice keeps draining it, so each text joins behind the rest.
                queue = new SampleQueue(audio.Format);
                _queue = queue;
                _voice!.Play(queue);
            }
            queue.Append(audio.ConvertTo(queue.Format).Samples);
        }
    }

    public void Dispose()
    {
        Stop();
        _disposed.Cancel();
        _worker?.Join(TimeSpan.FromSeconds(2));
        if (_voice != null) _mixer?.Remove(_voice);
    }

    [GeneratedRegex("^[A-Za-z]{2,3}(-[A-Za-z0-9]{1,8})*$")]
    private static partial Regex LanguageTag();
}
