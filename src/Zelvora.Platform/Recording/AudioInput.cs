using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Recording;

/// <summary>
/// Feeds a writer the sound of an audio source: it reads the source's clip continuously by absolute position from
/// the moment the input is created, so an answer longer than a looping microphone clip keeps all of its sound.
/// The first chunk is stamped with the creation time; later chunks with the time they were collected, which the
/// writer uses only to correct real drift.
/// </summary>
public sealed class AudioInput : IDisposable
{
    private const int ChunkFrames = 4096;

    private readonly Mp4Writer _writer;
    private readonly IRecordingClock _clock;
    private readonly IRecordableAudio _source;
    private readonly AudioClip _clip;
    private readonly bool _mute;
    private readonly object _gate = new();
    private readonly Thread? _thread;
    private readonly float[] _read;
    private readonly float[] _mixed;
    private readonly int _channels;
    private long _cursor;
    private double? _firstStamp;
    private volatile bool _stopped;

    /// <param name="mute">Keep the source from being heard while it is recorded.</param>
    /// <param name="realtime">Collect on a thread of its own; off, the caller collects with <see cref="Pump"/>.</param>
    public AudioInput(Mp4Writer writer, IRecordingClock clock, IRecordableAudio source, bool mute = false, bool realtime = true)
    {
        _clip = source.Clip ?? throw new ArgumentException("The audio source has no clip to record.", nameof(source));
        if (writer.Settings.HasAudio && _clip.SampleRate != writer.Settings.SampleRate)
            throw new ArgumentException($"The clip runs at {_clip.SampleRate} Hz and the writer at {writer.Settings.SampleRate} Hz.", nameof(source));
        _writer = writer;
        _clock = clock;
        _source = source;
        _mute = mute;
        _channels = Math.Max(1, writer.Settings.Channels);
        _read = new float[ChunkFrames * _clip.Channels];
        _mixed = new float[ChunkFrames * _channels];
        _cursor = _clip.FramesWritten;
        _firstStamp = clock.Timestamp;
        if (mute) source.SilencedByRecorder = true;
        if (realtime)
        {
            _thread = new Thread(Run) { Name = "mp4-audio-input", IsBackground = true };
            _thread.Start();
        }
    }

    /// <summary>Records what <paramref name="source"/> plays, from its clip.</summary>
    public AudioInput(Mp4Writer writer, IRecordingClock clock, AudioSource source, bool mute = false)
        : this(writer, clock, new AudioSourceRecording(source), mute)
    {
    }

    /// <summary>Hands the writer every frame the clip received since the last call.</summary>
    public void Pump()
    {
        lock (_gate)
        {
            double now = _clock.Timestamp;
            long written = _clip.FramesWritten;
            // A stall longer than the clip loses what was overwritten; the writer's clock check fills the gap.
            if (written - _cursor > _clip.LengthFrames) _cursor = written - _clip.LengthFrames;
            long available = written - _cursor;
            // The creation stamp belongs to the first frame after it, however long that frame takes to come.
            if (available <= 0) return;
            double start = _firstStamp ?? now - (double)available / _clip.SampleRate;
            _firstStamp = null;
            while (available > 0)
            {
                int frames = (int)Math.Min(available, ChunkFrames);
                _clip.Read(_cursor, _read.AsSpan(0, frames * _clip.Channels));
                ChannelMix.Convert(_read.AsSpan(0, frames * _clip.Channels), _clip.Channels, _mixed.AsSpan(0, frames * _channels), _channels);
                _writer.CommitSamples(_mixed.AsSpan(0, frames * _channels), start);
                start += (double)frames / _clip.SampleRate;
                _cursor += frames;
                available -= frames;
            }
        }
    }

    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        _thread?.Join();
        Pump();
        if (_mute) _source.SilencedByRecorder = false;
    }

    private void Run()
    {
        while (!_stopped)
        {
            Pump();
            Thread.Sleep(10);
        }
    }
}
