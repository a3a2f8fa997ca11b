using System.Globalization;
using System.Runtime.InteropServices;
using Zelvora.Engine.Rendering;
using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Video;

/// <summary>
/// One opening of a media file: ffmpeg decodes the picture to raw RGBA frames and, in a second process, the sound to
/// raw float samples at the output's format. Frames go into the texture when the playback clock reaches them (late ones
/// are skipped, so picture keeps step with sound); samples go into a queue the audio source drains.
/// </summary>
internal sealed class VideoPlayback : IDisposable
{
    private const double AudioAheadSeconds = 0.5;
    private readonly string _path;
    private readonly PixelTexture _texture;
    private readonly PcmFormat _audioFormat;
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private readonly List<FfmpegProcess> _processes = new();
    private bool _disposed;
    private FfmpegProcess? _videoProcess;
    private FfmpegProcess? _audioProcess;
    private Thread? _videoThread;
    private Thread? _audioThread;
    private byte[]? _firstFrame;
    private PlaybackClock? _clock;
    private int _finishedRaised;
    private long _framesShown;

    /// <param name="startSeconds">Where in the file this opening starts; its clock and <see cref="Time"/> count from there.</param>
    public VideoPlayback(string path, PixelTexture texture, PcmFormat audioFormat, double startSeconds = 0)
    {
        _path = path;
        _texture = texture;
        _audioFormat = audioFormat;
        StartSeconds = Math.Max(0, startSeconds);
    }

    public double StartSeconds { get; }

    public VideoInfo? Info { get; private set; }

    /// <summary>The sound, when the file has any; the player's audio source plays it.</summary>
    public SampleQueue? Audio { get; private set; }

    /// <summary>Frames of the picture shown so far.</summary>
    public long FramesShown => Interlocked.Read(ref _framesShown);

    /// <summary>Raised once, on a decoding thread, when picture and sound have both played out.</summary>
    public event Action? Finished;

    /// <summary>Raised on a decoding thread when a decoder fails while playing.</summary>
    public event Action<string>? Failed;

    /// <summary>Seconds played since <see cref="StartSeconds"/>.</summary>
    public double Time => _clock?.Now ?? 0;

    /// <summary>Opens the file and decodes the first picture into the texture; blocking, run off the main thread.</summary>
    /// <exception cref="IOException">The file cannot be opened or decoded.</exception>
    public void Prepare()
    {
        VideoInfo info;
        try
        {
            info = VideoProbe.Probe(_path, StartProcess);
        }
        catch (IOException) when (_stop.IsCancellationRequested)
        {
            throw new OperationCanceledException("The player was stopped while probing the file.");
        }
        if (!info.HasVideo && !info.HasAudio) throw new IOException($"{MediaPath.ToLocal(_path)} holds neither picture nor sound.");
        Info = info;
        if (info.HasVideo)
        {
            _videoProcess = StartFfmpeg(
            [
                "-nostdin", "-hide_banner", "-loglevel", "error", .. Seek(), "-i", MediaPath.ForFfmpeg(_path),
                "-map", "0:v:0", "-an", "-sn", "-fps_mode", "cfr", "-r", info.FrameRate,
                "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
            ]);
            var frame = new byte[info.Width * info.Height * 4];
            if (!ReadFrame(_videoProcess.Output, frame)) throw new IOException($"No picture in {MediaPath.ToLocal(_path)}: {_videoProcess.Errors}");
            _firstFrame = frame;
            _texture.Write(info.Width, info.Height, frame);
        }
        if (info.HasAudio)
        {
            Audio = new SampleQueue(_audioFormat);
            _audioProcess = StartFfmpeg(
            [
                "-nostdin", "-hide_banner", "-loglevel", "error", .. Seek(), "-i", MediaPath.ForFfmpeg(_path),
                "-map", "0:a:0", "-vn", "-sn",
                "-ac", _audioFormat.Channels.ToString(CultureInfo.InvariantCulture),
                "-ar", _audioFormat.SampleRate.ToString(CultureInfo.InvariantCulture),
                "-f", "f32le", "pipe:1",
            ]);
            _audioThread = new Thread(DecodeAudio) { IsBackground = true, Name = "video player sound" };
            _audioThread.Start();
        }
    }

    /// <summary>Starts the clock; <paramref name="framesPlayed"/> reports how much of <see cref="Audio"/> has been heard.</summary>
    public void Start(Func<long>? framesPlayed)
    {
        _clock = new PlaybackClock(Audio != null ? framesPlayed : null, _audioFormat.SampleRate);
        _clock.Start();
        if (Info!.HasVideo)
        {
            _videoThread = new Thread(PresentVideo) { IsBackground = true, Name = "video player picture" };
            _videoThread.Start();
        }
        else
        {
            _videoThread = new Thread(WaitForSoundThenFinish) { IsBackground = true, Name = "video player sound end" };
            _videoThread.Start();
        }
    }

    private void PresentVideo()
    {
        var info = Info!;
        double fps = info.FramesPerSecond > 0 ? info.FramesPerSecond : 30;
        var frame = _firstFrame!;
        long index = 0;
        try
        {
            Interlocked.Increment(ref _framesShown);
            while (!_stop.IsCancellationRequested)
            {
                if (!ReadFrame(_videoProcess!.Output, frame)) break;
                index++;
                double due = index / fps;
                // A frame already a whole frame late is dropped rather than shown, so the picture catches up with the sound.
                if (_clock!.Now > due + 1 / fps) continue;
                if (!WaitUntil(due)) return;
                _texture.Write(info.Width, info.Height, frame);
                Interlocked.Increment(ref _framesShown);
            }
            if (_stop.IsCancellationRequested) return;
            // The last picture stays up for its own frame's time.
            if (!WaitUntil((index + 1) / fps)) return;
            WaitForSoundThenFinish();
        }
        catch (IOException e) when (!_stop.IsCancellationRequested)
        {
            Failed?.Invoke(e.Message);
        }
    }

    private void WaitForSoundThenFinish()
    {
        while (Audio != null && !Audio.Ended)
        {
            if (_stop.Token.WaitHandle.WaitOne(10)) return;
        }
        if (Interlocked.Exchange(ref _finishedRaised, 1) == 0 && !_stop.IsCancellationRequested) Finished?.Invoke();
    }

    private bool WaitUntil(double mediaSeconds)
    {
        while (true)
        {
            double wait = mediaSeconds - _clock!.Now;
            if (wait <= 0) return true;
            if (_stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(Math.Min(wait, 0.005)))) return false;
        }
    }

    private void DecodeAudio()
    {
        var audio = Audio!;
        var bytes = new byte[16384];
        int carried = 0;
        long room = (long)(AudioAheadSeconds * _audioFormat.SampleRate * _audioFormat.Channels);
        try
        {
            var output = _audioProcess!.Output;
            while (!_stop.IsCancellationRequested)
            {
                int n = output.Read(bytes, carried, bytes.Length - carried);
                if (n <= 0) break;
                int total = carried + n;
                int whole = total - total % (4 * _audioFormat.Channels);
                audio.Append(MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, whole)));
                carried = total - whole;
                bytes.AsSpan(whole, carried).CopyTo(bytes);
                if (!audio.WaitForRoom(room, _stop.Token)) return;
            }
        }
        catch (IOException) when (_stop.IsCancellationRequested)
        {
            return;
        }
        finally
        {
            audio.Complete();
        }
    }

    private FfmpegProcess StartFfmpeg(string[] arguments) => StartProcess("ffmpeg", arguments);

    // Every process is kept, so a stop while the file opens ends the probe and the decoders alike; one started after
    // the stop must not outlive it.
    private FfmpegProcess StartProcess(string program, string[] arguments)
    {
        var process = FfmpegProcess.Start(program, arguments);
        lock (_gate)
        {
            if (!_disposed)
            {
                _processes.Add(process);
                return process;
            }
        }
        process.Dispose();
        throw new OperationCanceledException("The player was stopped while opening the file.");
    }

    // Before the input: FFmpeg jumps to the key frame before the point and decodes from there, dropping what lies
    // before it, so the first picture and the first sample are those at the point itself.
    private string[] Seek() => StartSeconds > 0 ? ["-ss", StartSeconds.ToString("0.###", CultureInfo.InvariantCulture)] : [];

    private static bool ReadFrame(Stream stream, byte[] frame)
    {
        int got = 0;
        while (got < frame.Length)
        {
            int n = stream.Read(frame, got, frame.Length - got);
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }

    public void Dispose()
    {
        _stop.Cancel();
        FfmpegProcess[] processes;
        lock (_gate)
        {
            _disposed = true;
            processes = _processes.ToArray();
        }
        foreach (var p in processes) p.Dispose();
        Audio?.Clear();
        foreach (var t in new[] { _videoThread, _audioThread })
        {
            if (t != null && t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(2));
        }
    }
}
