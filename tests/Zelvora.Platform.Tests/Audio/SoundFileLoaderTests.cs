/*
 * Checks SoundFileLoader with an Ogg file, a WAV in memory and bytes that are neither. The Ogg
 * clip takes the rate and channels of Output, while the WAV clip keeps its own. The Ogg test needs
 * an ffmpeg program with the libvorbis encoder on the path, and its file lives in a temporary
 * folder that Dispose deletes.
 */
using System.Diagnostics;
using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Tests.Audio;

public sealed class SoundFileLoaderTests : IDisposable
{
    private static readonly PcmFormat Output = new(48000, 2);
    private readonly string _folder = Directory.CreateTempSubdirectory("zelvora-sounds-").FullName;

    [Fact]
    public void An_ogg_sound_is_decoded_by_ffmpeg_into_a_clip_in_the_outputs_format()
    {
        var path = Path.Combine(_folder, "notification.ogg");
        // The tone is made at 44100 Hz, unlike Output's 48000 Hz, so the format check below shows
        // a real conversion.
        Ffmpeg("-f", "lavfi", "-i", "sine=frequency=660:sample_rate=44100:duration=0.5", "-c:a", "libvorbis", path);

        var clip = SoundFileLoader.Load(path, Output);

        Assert.Equal("notification", clip.Name);
        Assert.Equal((48000, 2), (clip.SampleRate, clip.Channels));
        Assert.InRange(clip.LengthSeconds, 0.45, 0.56);
        var samples = new float[clip.LengthFrames * 2];
        clip.ReadAt(0, samples);
        Assert.True(samples.Max() > 0.05f, "the decoded sound is silent");
    }

    [Fact]
    public void A_wav_sound_keeps_its_own_format()
    {
        var wav = WavReaderTests.Wav(1, 16, 1, 22050, [0x00, 0x40, 0x00, 0xC0]);

        var clip = SoundFileLoader.Load(new MemoryStream(wav), "tick", Output);

        // Four data bytes of 16-bit mono make two frames.
        Assert.Equal((22050, 1, 2), (clip.SampleRate, clip.Channels, clip.LengthFrames));
    }

    [Fact]
    public void Bytes_that_are_no_sound_are_refused()
        => Assert.Throws<InvalidDataException>(() => SoundFileLoader.Load(new MemoryStream("no sound here"u8.ToArray()), "junk", Output));

    private static void Ffmpeg(params string[] arguments)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-y" }.Concat(arguments)) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Read to the end before waiting: ffmpeg would block on a full error pipe and WaitForExit
        // would never return.
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, errors);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
