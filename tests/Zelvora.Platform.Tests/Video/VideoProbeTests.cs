/*
 * Feeds ffprobe-style JSON to VideoProbe.Parse and checks the size, rate, sound and duration it
 * reads, including the values used when fields are missing or unusable. No media file or process
 * is needed.
 */
using Zelvora.Platform.Video;

namespace Zelvora.Platform.Tests.Video;

public class VideoProbeTests
{
    /// <summary>
    /// A rotation of -90 swaps 1280 × 720 to 720 × 1280. An average rate of 0/0 gives way to
    /// r_frame_rate, and if that is no fraction either, to 30/1. The rate stays a fraction as text,
    /// so 30000/1001 is not rounded. A missing duration, or a missing format block, gives 0.
    /// </summary>
    [Theory]
    [InlineData("""{"streams":[{"codec_type":"video","width":720,"height":1280,"avg_frame_rate":"60/1","r_frame_rate":"60/1"}],"format":{"duration":"97.5"}}""", 720, 1280, "60/1", false, 97.5)]
    [InlineData("""{"streams":[{"codec_type":"video","width":1280,"height":720,"avg_frame_rate":"30/1","side_data_list":[{"rotation":-90}]},{"codec_type":"audio"}],"format":{"duration":"2.0"}}""", 720, 1280, "30/1", true, 2.0)]
    [InlineData("""{"streams":[{"codec_type":"video","width":480,"height":800,"avg_frame_rate":"0/0","r_frame_rate":"30000/1001"}],"format":{}}""", 480, 800, "30000/1001", false, 0)]
    [InlineData("""{"streams":[{"codec_type":"video","width":480,"height":800,"avg_frame_rate":"0/0","r_frame_rate":"-1 -i x"}]}""", 480, 800, "30/1", false, 0)]
    public void Reads_size_rate_sound_and_duration(string json, int width, int height, string rate, bool audio, double duration)
    {
        var info = VideoProbe.Parse(json);

        Assert.True(info.HasVideo);
        Assert.Equal((width, height, rate, audio, duration), (info.Width, info.Height, info.FrameRate, info.HasAudio, info.DurationSeconds));
    }

    [Fact]
    public void A_sound_only_file_has_no_picture()
    {
        // Parse accepts a file without a video stream; the caller learns of it from HasVideo.
        var info = VideoProbe.Parse("""{"streams":[{"codec_type":"audio"}],"format":{"duration":"3.2"}}""");

        Assert.False(info.HasVideo);
        Assert.True(info.HasAudio);
    }
}
