namespace Zelvora.Platform.Audio;

/// <summary>
/// Reads a stream in its own format and renders it in another: channels copied, duplicated or averaged,
/// the rate changed by linear interpolation. Keeps its place between calls, so a stream can be rendered block by block.
/// </summary>
internal sealed class StreamConverter
{
    private readonly ISampleStream _source;
    private readonly PcmFormat _from;
    private readonly PcmFormat _to;
    private readonly double _step;
    private readonly float[] _input;
    private float[] _previous;
    private float[] _current;
    private float[] _next;
    private int _loaded;
    private int _inputCount;
    private int _inputIndex;
    private double _fraction;

    public StreamConverter(ISampleStream source, PcmFormat to)
    {
        _source = source;
        _from = source.Format;
        _to = to;
        _step = (double)_from.SampleRate / to.SampleRate;
        _previous = new float[_from.Channels];
        _current = new float[_from.Channels];
        _next = new float[_from.Channels];
        _input = new float[1024 * _from.Channels];
    }

    public ISampleStream Source => _source;

    /// <summary>Source frames consumed so far.</summary>
    public long FramesRead { get; private set; }

    /// <summary>True once the source has ended and nothing of it is left to render.</summary>
    public bool Drained => _source.Ended && _inputIndex >= _inputCount;

    /// <summary>Renders up to destination.Length / output channels frames; returns the frames written.</summary>
    public int Render(Span<float> destination)
    {
        int frames = destination.Length / _to.Channels;
        if (_from.SampleRate == _to.SampleRate) return RenderSameRate(destination, frames);
        // Output frame n sits at source position n × step, between _previous (frame k) and _current (frame k + 1).
        if (_loaded == 0)
        {
            if (!ReadFrame(_previous)) return 0;
            _loaded = 1;
        }
        if (_loaded == 1)
        {
            if (!ReadFrame(_current)) return 0;
            _loaded = 2;
        }
        int written = 0;
        while (written < frames)
        {
            while (_fraction >= 1)
            {
                if (!ReadFrame(_next)) return written;
                (_previous, _current, _next) = (_current, _next, _previous);
                _fraction -= 1;
            }
            MapChannels(_previous, _current, (float)_fraction, destination.Slice(written * _to.Channels, _to.Channels));
            _fraction += _step;
            written++;
        }
        return written;
    }

    private int RenderSameRate(Span<float> destination, int frames)
    {
        int written = 0;
        while (written < frames && ReadFrame(_current))
        {
            MapChannels(_current, _current, 0, destination.Slice(written * _to.Channels, _to.Channels));
            written++;
        }
        return written;
    }

    private bool ReadFrame(float[] frame)
    {
        if (_inputIndex >= _inputCount && !Refill()) return false;
        _input.AsSpan(_inputIndex, _from.Channels).CopyTo(frame);
        _inputIndex += _from.Channels;
        FramesRead++;
        return true;
    }

    private bool Refill()
    {
        int got = _source.Read(_input);
        got -= got % _from.Channels;
        _inputCount = got;
        _inputIndex = 0;
        return got > 0;
    }

    private void MapChannels(float[] a, float[] b, float t, Span<float> frame)
    {
        int inC = _from.Channels;
        int outC = _to.Channels;
        if (inC == outC)
        {
            for (int c = 0; c < outC; c++) frame[c] = a[c] + (b[c] - a[c]) * t;
        }
        else if (inC == 1)
        {
            float v = a[0] + (b[0] - a[0]) * t;
            frame.Fill(v);
        }
        else if (outC == 1)
        {
            float sum = 0;
            for (int c = 0; c < inC; c++) sum += a[c] + (b[c] - a[c]) * t;
            frame[0] = sum / inC;
        }
        else
        {
            for (int c = 0; c < outC; c++) frame[c] = c < inC ? a[c] + (b[c] - a[c]) * t : 0;
        }
    }
}
