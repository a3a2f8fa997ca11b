/*
 * Checks the clip's ring buffer by writing frames whose values are their own absolute index, then
 * reading them back. Read takes an absolute frame number, and ReadAt a position inside the clip;
 * what the clip does not hold comes out as zeros. A looping clip overwrites its oldest frames,
 * while a one-shot clip takes no more once full. The last test runs a writer and a reader at the
 * same time.
 */
using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Tests.Microphone;

public class AudioClipTests
{
    // Each frame's samples carry the frame's absolute index (and the channel as a fraction), so any misplaced copy shows.
    private static float[] Frames(long first, int count, int channels)
    {
        var s = new float[count * channels];
        for (int f = 0; f < count; f++)
            for (int c = 0; c < channels; c++) s[f * channels + c] = first + f + c / 10f;
        return s;
    }

    [Theory]
    [InlineData(100, 1, new[] { 30, 30, 30 })]        // fills without wrapping
    [InlineData(100, 2, new[] { 70, 70, 70 })]        // wraps mid-write, twice
    [InlineData(100, 2, new[] { 250 })]               // one write larger than the ring
    [InlineData(7, 1, new[] { 3, 5, 1, 9, 2 })]       // odd sizes against a small ring
    public void Looping_clip_keeps_the_newest_frames_readable_by_absolute_position(int length, int channels, int[] writes)
    {
        var clip = new AudioClip("mic", length, 48000, channels, loop: true);
        long total = 0;
        foreach (var n in writes)
        {
            // Write returns the count it was given even when that is more than the ring holds.
            Assert.Equal(n, clip.Write(Frames(total, n, channels)));
            total += n;
        }

        Assert.Equal(total, clip.FramesWritten);
        Assert.Equal((int)(total % length), clip.WritePosition);

        // Writes of 70, 70 and 70 into a ring of 100 give a total of 210, so frames 110 to 209
        // remain and the write position is 10.
        long oldest = Math.Max(0, total - length);
        var all = new float[(int)(total + 5) * channels];
        int copied = clip.Read(0, all);
        Assert.Equal((int)(total - oldest), copied);
        for (long f = 0; f < total + 5; f++)
        {
            float expected = f >= oldest && f < total ? f : 0f;
            Assert.Equal(expected, all[f * channels]);
            if (channels == 2) Assert.Equal(expected == 0f ? 0f : expected + 0.1f, all[f * channels + 1]);
        }
    }

    [Fact]
    public void Looping_clip_read_by_clip_position_wraps_at_the_end()
    {
        var clip = new AudioClip("mic", 10, 8000, 1, loop: true);
        clip.Write(Frames(0, 10, 1));
        var four = new float[4];
        Assert.Equal(4, clip.ReadAt(8, four));
        Assert.Equal(new[] { 8f, 9f, 0f, 1f }, four);
    }

    [Fact]
    public void One_shot_clip_stops_when_full_and_reads_silence_past_its_end()
    {
        var clip = new AudioClip("speech", 10, 8000, 1, loop: false);
        Assert.Equal(6, clip.Write(Frames(0, 6, 1)));
        // Only 4 of these 6 frames fit after the first 6, and the next write returns 0.
        Assert.Equal(4, clip.Write(Frames(6, 6, 1)));
        Assert.Equal(0, clip.Write(Frames(12, 3, 1)));
        Assert.Equal(10, clip.WritePosition);

        var tail = new float[4];
        Assert.Equal(2, clip.ReadAt(8, tail));
        Assert.Equal(new[] { 8f, 9f, 0f, 0f }, tail);
    }

    [Fact]
    public void Length_in_seconds_follows_rate()
    {
        var clip = AudioClip.Create("mic", 100, 48000, 2, loop: true);
        Assert.Equal(4_800_000, clip.LengthFrames);
        Assert.Equal(100.0, clip.LengthSeconds);
        Assert.Equal(0, clip.WritePosition);
    }

    [Fact]
    public async Task Reader_on_another_thread_never_sees_a_torn_frame()
    {
        const int channels = 2;
        var clip = new AudioClip("mic", 480, 48000, channels, loop: true);
        var writer = Task.Run(() =>
        {
            // 97 does not divide 480, so the point where a block wraps keeps moving.
            for (long f = 0; f < 200_000; f += 97) clip.Write(Frames(f, 97, channels));
        });
        var buffer = new float[64 * channels];
        while (!writer.IsCompleted)
        {
            // Starting 200 frames behind the newest keeps the 64 frames inside the ring of 480
            // unless the writer gets far ahead during the read.
            long at = Math.Max(0, clip.FramesWritten - 200);
            clip.Read(at, buffer);
            for (int f = 0; f < 64; f++)
            {
                float left = buffer[f * channels], right = buffer[f * channels + 1];
                // Zeros in both channels mean silence for a frame not held; frame 0 is still
                // checked, since its right sample is 0.1.
                if (left == 0f && right == 0f) continue;
                Assert.Equal(at + f, left);
                Assert.Equal(left + 0.1f, right);
            }
        }
        await writer;
    }
}
