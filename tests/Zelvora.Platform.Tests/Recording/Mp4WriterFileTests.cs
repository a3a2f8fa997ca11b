/*
 * Records synthetic pictures and sound through Mp4Writer and checks the finished files with
 * MediaProbe. Record covers the orderly case, in which the writer waits for the encoder and no
 * frame may be lost. The last two tests drive the writer directly without that wait, to see that
 * dropped frames and sound that ends early still leave a file of the right length.
 */
using System.Globalization;
using Zelvora.Platform.Recording;

namespace Zelvora.Platform.Tests.Recording;

public class Mp4WriterFileTests
{
    private const int BitRate = 2_954_880;

    /// <summary>
    /// Commits the given seconds of frames at 60 a second with matching sound, finishes the file
    /// and returns its path. The frame callback runs for seeds 0 to 7 beforehand, and those eight
    /// pictures are then cycled. A sample rate of 0 records no sound.
    /// </summary>
    private static async Task<string> Record(int width, int height, double seconds, int sampleRate, int channels, Func<int, byte[]> frame)
    {
        var settings = new Mp4WriterSettings(width, height, 60, sampleRate, channels, BitRate, 6)
        {
            OutputDirectory = TestMedia.TempFolder(),
            WaitForEncoder = true,
        };
        var writer = new Mp4Writer(settings);
        var frames = Enumerable.Range(0, 8).Select(frame).ToArray();
        int chunk = sampleRate / 100;
        // Without sound the product is 0; the array then holds one sample that is never committed.
        var tone = new float[Math.Max(1, chunk * channels)];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.2f * MathF.Sin(i * 0.05f);
        for (int n = 0; n < seconds * 60; n++)
        {
            // The loop below spreads five chunks over three frames using rounded-down division:
            // frame 0 gets chunks 0 and 1, frame 1 gets 2 and 3, frame 2 gets 4. Frame and chunk
            // times thus stay level, with 100 chunks for 60 frames.
            writer.CommitFrame(frames[n % frames.Length], n / 60.0);
            // Ten-millisecond chunks, as a capture device hands them over.
            if (sampleRate > 0)
                for (int k = (n * 5 + 2) / 3; k < ((n + 1) * 5 + 2) / 3; k++) writer.CommitSamples(tone, k / 100.0);
        }
        var path = await writer.FinishWriting();
        Assert.Equal(writer.OutputPath, path);
        Assert.Equal((long)(seconds * 60), writer.FramesWritten);
        // The partial file must be gone once the finished one exists.
        Assert.False(File.Exists(writer.PartialPath));
        return path;
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(480, 800)]
    public async Task File_is_h264_and_aac_at_size_and_rate_with_key_frames_every_6_s_and_the_index_first(int width, int height)
    {
        // Noise is hard to compress, so the encoder has enough to spend its bit rate on; flat
        // pictures would fall far below the range checked later.
        var path = await Record(width, height, 7, 48000, 2, seed => TestMedia.NoiseFrame(width, height, seed));
        var probe = MediaProbe.Of(path);

        var video = probe.Stream("video")!.Value;
        Assert.Equal("h264", video.GetProperty("codec_name").GetString());
        Assert.Equal(width, video.GetProperty("width").GetInt32());
        Assert.Equal(height, video.GetProperty("height").GetInt32());
        Assert.Equal("60/1", video.GetProperty("r_frame_rate").GetString());
        Assert.Equal("60/1", video.GetProperty("avg_frame_rate").GetString());
        // Seven seconds at 60 frames a second.
        Assert.Equal("420", video.GetProperty("nb_frames").GetString());

        var audio = probe.Stream("audio")!.Value;
        Assert.Equal("aac", audio.GetProperty("codec_name").GetString());
        Assert.Equal("48000", audio.GetProperty("sample_rate").GetString());
        Assert.Equal(2, audio.GetProperty("channels").GetInt32());

        // Seven seconds with a key frame interval of six has room for exactly two, at 0 and 6.
        Assert.Equal(new[] { 0.0, 6.0 }, probe.KeyFrameTimes.Select(t => Math.Round(t, 3)));
        double bitRate = double.Parse(video.GetProperty("bit_rate").GetString()!, CultureInfo.InvariantCulture);
        Assert.InRange(bitRate, BitRate * 0.8, BitRate * 1.2);
        Assert.InRange(probe.Duration, 6.95, 7.1);

        var boxes = MediaProbe.TopLevelBoxes(path).ToList();
        Assert.True(boxes.IndexOf("moov") >= 0 && boxes.IndexOf("moov") < boxes.IndexOf("mdat"), string.Join(",", boxes));
        // Fragments belong to the partial file; the finished one must carry a single plain index.
        Assert.DoesNotContain("moof", boxes);
    }

    [Fact]
    public async Task Without_sample_rate_and_channels_the_file_has_no_sound_track()
    {
        // Seeds 0 to 7 times 30 give at most 210, which fits in a byte.
        var path = await Record(480, 800, 1, 0, 0, seed => TestMedia.FlatFrame(480, 800, (byte)(seed * 30)));
        var probe = MediaProbe.Of(path);
        Assert.NotNull(probe.Stream("video"));
        Assert.Null(probe.Stream("audio"));
        Assert.Single(probe.Streams);
    }

    [Fact]
    public async Task Frames_dropped_while_the_encoder_is_behind_keep_the_file_on_its_time_line()
    {
        // WaitForEncoder is left unset here, since waiting would prevent the drops this test
        // needs.
        var writer = new Mp4Writer(new Mp4WriterSettings(320, 240, 60, 0, 0, 500_000, 6) { OutputDirectory = TestMedia.TempFolder() });
        var frames = Enumerable.Range(0, 4).Select(i => TestMedia.NoiseFrame(320, 240, i)).ToArray();
        // Five seconds of frames handed over at once: far faster than any encoder takes them.
        for (int n = 0; n < 300; n++) writer.CommitFrame(frames[n % 4], n / 60.0);
        var path = await writer.FinishWriting();

        Assert.True(writer.FramesDropped > 0);
        var video = MediaProbe.Of(path).Stream("video")!.Value;
        // All 300 frames are counted although some were dropped, so a dropped picture still has
        // its slot filled and later ones keep their times.
        Assert.Equal("300", video.GetProperty("nb_frames").GetString());
        Assert.InRange(MediaProbe.Of(path).Duration, 4.98, 5.02);
    }

    [Fact]
    public async Task Sound_that_stopped_early_is_filled_with_silence_at_the_end_and_the_file_is_finished()
    {
        // A microphone that stops delivering after a second of a five-second recording: the encoder waits for
        // sound before it takes more pictures.
        var writer = new Mp4Writer(new Mp4WriterSettings(320, 240, 30, 48000, 1, 500_000, 2) { OutputDirectory = TestMedia.TempFolder() });
        // 48,000 mono samples at 48 kHz are exactly one second of sound, against 150 frames at 30
        // a second, or five seconds of picture.
        writer.CommitSamples(new float[48000], 0);
        var frame = TestMedia.FlatFrame(320, 240, 90);
        for (int n = 0; n < 150; n++)
        {
            writer.CommitFrame(frame, n / 30.0);
            await Task.Delay(2);
        }

        // The task is kept without awaiting it so that it can race the delay; if the delay wins,
        // the test fails instead of hanging.
        var finish = writer.FinishWriting();
        // A guard against the hang this case once was, not a speed target.
        Assert.Same(finish, await Task.WhenAny(finish, Task.Delay(TimeSpan.FromSeconds(60))));
        var probe = MediaProbe.Of(await finish);
        Assert.NotNull(probe.Stream("audio"));
        // Close to five seconds, the length of the picture, shows the file was not cut to the one
        // second of sound.
        Assert.InRange(probe.Duration, 4.9, 5.1);
    }
}
