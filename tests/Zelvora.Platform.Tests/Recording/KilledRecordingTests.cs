/*
 * Kills the encoder process in the middle of a recording and checks that the partial file can be
 * probed and decoded, and that finishing still gives a file with its index first. CountBoxes polls
 * the growing partial file for moof boxes, which tell the test when enough fragments are on disk
 * to make the kill meaningful.
 */
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Recording;

namespace Zelvora.Platform.Tests.Recording;

public class KilledRecordingTests
{
    [Fact]
    public async Task A_recording_whose_encoder_is_killed_stays_playable_up_to_its_last_flushed_second()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var writer = new Mp4Writer(new Mp4WriterSettings(320, 240, 60, 48000, 2, 1_000_000, 6)
        {
            OutputDirectory = TestMedia.TempFolder(),
            WaitForEncoder = true,
        }, log);
        var samples = new float[480 * 2];
        // 240 frames at 60 a second make four seconds of picture, which is where the upper bound
        // on the saved duration comes from.
        for (int n = 0; n < 4 * 60; n++)
        {
            writer.CommitFrame(TestMedia.FlatFrame(320, 240, (byte)(n % 200)), n / 60.0);
            // Five 10 ms chunks every third frame keep the sound level with the picture.
            if (n % 3 == 0)
                for (int k = 0; k < 5; k++) writer.CommitSamples(samples, n / 60.0 + k * 0.01);
        }
        // Wait until the encoder has flushed at least two whole seconds, then kill it as a crash would.
        for (int i = 0; i < 750 && CountBoxes(writer.PartialPath, "moof") < 3; i++) await Task.Delay(20);
        // The polling above gives up after 750 waits of 20 ms, about 15 seconds, and the kill then
        // happens whatever the count is.
        System.Diagnostics.Process.GetProcessById(writer.EncoderProcessId).Kill();

        var cut = MediaProbe.Of(writer.PartialPath);
        Assert.Equal("h264", cut.Stream("video")!.Value.GetProperty("codec_name").GetString());
        // 120 frames are two seconds at 60 a second.
        Assert.True(MediaDecode.FrameBrightness(writer.PartialPath).Length >= 120);

        // Finishing after the kill still yields a whole file of what was written, with its index up front.
        var path = await writer.FinishWriting();
        var saved = MediaProbe.Of(path);
        Assert.InRange(saved.Duration, 2.0, 4.1);
        var boxes = MediaProbe.TopLevelBoxes(path).ToList();
        Assert.True(boxes.IndexOf("moov") < boxes.IndexOf("mdat"));
        Assert.True(lines.Contains("the encoder stopped early"));
    }

    /// <summary>
    /// Counts complete top-level boxes of one type in a file that may still be growing. A missing
    /// or momentarily unreadable file counts as zero, so the caller just polls again.
    /// </summary>
    private static int CountBoxes(string path, string type)
    {
        if (!File.Exists(path)) return 0;
        try
        {
            // Sharing for writing is needed because the file may still be open for writing
            // elsewhere.
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var header = new byte[8];
            long at = 0;
            int count = 0;
            while (at + 8 <= f.Length)
            {
                f.Position = at;
                f.ReadExactly(header);
                long size = (uint)(header[0] << 24 | header[1] << 16 | header[2] << 8 | header[3]);
                // A box that runs past the current end is still being written and is not counted.
                if (size < 8 || at + size > f.Length) break;
                if (System.Text.Encoding.ASCII.GetString(header, 4, 4) == type) count++;
                at += size;
            }
            return count;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
