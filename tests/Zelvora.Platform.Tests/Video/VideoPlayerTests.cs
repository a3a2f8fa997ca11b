/*
 * Tests VideoPlayer against real clips: preparing, playing, stopping, replaying, and refusing what
 * cannot be played. Each test builds its own PlayerRig, while the clips are made once and shared
 * by the class. Progress is read from the texture's version, which grows as pictures are shown,
 * and from the rig's event counts. After an event many tests run some further frames, so that a
 * late or repeated one would still be caught.
 */
using System.Diagnostics;

namespace Zelvora.Platform.Tests.Video;

public class VideoPlayerTests(TestMedia media) : IClassFixture<TestMedia>
{
    [Fact]
    public void Prepare_shows_the_first_picture_and_reports_prepared_once_on_the_main_thread()
    {
        using var rig = new PlayerRig();
        rig.Player.path = "file://" + media.WithSound;

        rig.Player.Prepare();
        Assert.True(rig.RunUntil(() => rig.PreparedCount > 0), "prepared never came");
        // Noted once the first picture is there; 0.4 s of further frames must leave it unchanged.
        long version = rig.Player.Texture.Version;
        rig.RunFor(0.4);

        Assert.Equal(1, rig.PreparedCount);
        // The test's thread is the one that calls Tick, so it counts as the main thread here.
        Assert.Equal(Environment.CurrentManagedThreadId, rig.PreparedOnThread);
        Assert.True(rig.Player.IsPrepared);
        Assert.False(rig.Player.IsPlaying);
        Assert.Equal((160, 120), (rig.Player.Texture.Width, rig.Player.Texture.Height));
        Assert.True(rig.Player.Info!.HasAudio);
        Assert.Equal(30, rig.Player.Info.FramesPerSecond);
        Assert.True(DistinctColours(rig.Player.Texture.Snapshot(out _, out _)) > 4, "the first picture is blank");
        // Prepared, not playing: the picture waits at the start.
        Assert.Equal(version, rig.Player.Texture.Version);
        Assert.Equal(0, rig.FinishedCount);
    }

    [Fact]
    public void Play_shows_every_frame_at_the_files_rate_with_its_sound_and_finishes_once()
    {
        using var rig = new PlayerRig();
        rig.Player.path = media.WithSound;
        long soundSamples = 0, loudSamples = 0;
        var versions = new HashSet<long>();

        rig.Player.Play();
        Assert.True(rig.RunUntil(() => rig.Player.IsPlaying), "never started");
        // Added only after playback has begun, so a little sound at the start may go uncounted;
        // the lower bounds below leave room for that.
        using var tap = rig.Player.AudioOutput!.AddTap((s, _) =>
        {
            // The counters are updated atomically because the tap may be called on a thread other
            // than the one that reads them.
            Interlocked.Add(ref soundSamples, s.Length);
            foreach (var v in s)
            {
                if (Math.Abs(v) > 0.02f) Interlocked.Increment(ref loudSamples);
            }
        });
        var watch = Stopwatch.StartNew();
        Assert.True(rig.RunUntil(() =>
        {
            // Collects the version seen at each frame. If the player jumped over pictures between
            // ticks, the final version could be right while this set stayed small.
            versions.Add(rig.Player.Texture.Version);
            return rig.FinishedCount > 0;
        }), "finished never came");
        double took = watch.Elapsed.TotalSeconds;
        // Leaves time for a second finish, which the count below would show.
        rig.RunFor(0.5);

        Assert.Equal(1, rig.PreparedCount);
        Assert.Equal(1, rig.FinishedCount);
        Assert.False(rig.Player.IsPlaying);
        // 45 frames in 1.5 s; a frame skipped to keep step is allowed, a run far faster or slower than the file is not.
        Assert.InRange(rig.Player.Texture.Version, 36, 46);
        Assert.InRange(took, 1.3, 4);
        Assert.True(versions.Count > 25, $"pictures were not shown one by one ({versions.Count} seen)");
        // The tone (a sine of amplitude 1/8) came out of the player's audio source: about 1.5 s of stereo at 48 kHz.
        Assert.InRange(Interlocked.Read(ref soundSamples), 1.2 * 48000 * 2, 3.0 * 48000 * 2);
        // 1.5 s of stereo is 144000 samples. A sine of amplitude 0.125 is above 0.02 for about
        // nine tenths of the time, or some 129000 samples, so 96000 leaves a margin.
        Assert.True(loudSamples > 48000 * 2, "the tone was not heard");
    }

    [Fact]
    public void Stop_halts_the_picture_and_no_finish_follows()
    {
        using var rig = new PlayerRig();
        rig.Player.path = media.WithSound;
        rig.Player.Play();
        // Eight pictures are well short of the clip's 45, so the stop falls in the middle of
        // playback.
        Assert.True(rig.RunUntil(() => rig.Player.Texture.Version >= 8));

        rig.Player.Stop();
        long version = rig.Player.Texture.Version;
        // Longer than the whole 1.5 s clip, so a finish that was still on its way would arrive
        // within it.
        rig.RunFor(2);

        Assert.False(rig.Player.IsPlaying);
        Assert.False(rig.Player.IsPrepared);
        Assert.Equal(version, rig.Player.Texture.Version);
        Assert.Equal(0, rig.FinishedCount);
    }

    [Fact]
    public void Hiding_the_players_object_stops_it()
    {
        using var rig = new PlayerRig();
        rig.Player.path = media.WithSound;
        rig.Player.Play();
        Assert.True(rig.RunUntil(() => rig.Player.Texture.Version >= 5));

        // Stop is not called here: deactivating the owner has to halt both picture and sound.
        rig.Player.Owner.SetActive(false);
        long version = rig.Player.Texture.Version;
        rig.RunFor(1);

        Assert.False(rig.Player.IsPlaying);
        Assert.False(rig.Player.AudioOutput!.IsPlaying);
        Assert.Equal(version, rig.Player.Texture.Version);
    }

    [Fact]
    public void A_file_without_sound_plays_to_its_end_on_real_time()
    {
        using var rig = new PlayerRig();
        rig.Player.path = media.Silent;

        rig.Player.Play();
        Assert.True(rig.RunUntil(() => rig.FinishedCount > 0), "finished never came");

        Assert.Equal((96, 64), (rig.Player.Texture.Width, rig.Player.Texture.Height));
        // One second at 25 frames a second gives 25 pictures; a few may be skipped to keep step.
        Assert.InRange(rig.Player.Texture.Version, 20, 26);
    }

    [Fact]
    public void Played_again_after_finishing_it_starts_over_and_finishes_again()
    {
        using var rig = new PlayerRig();
        rig.Player.path = media.Silent;
        rig.Player.Play();
        Assert.True(rig.RunUntil(() => rig.FinishedCount == 1));

        // Nothing is reset in between. Playing a finished film opens it afresh, which is why two
        // prepared events are expected.
        rig.Player.Play();
        Assert.True(rig.RunUntil(() => rig.FinishedCount == 2));

        Assert.Equal(2, rig.PreparedCount);
    }

    [Fact]
    public void Stopping_while_the_file_opens_leaves_no_decoder_running_and_no_late_prepared()
    {
        using var rig = new PlayerRig();
        // The name is unique to this run, so a search of command lines for it finds only processes
        // started for this test.
        var copy = Path.Combine(media.Folder, $"opened and stopped {Guid.NewGuid():N}.mp4");
        File.Copy(media.WithSound, copy);
        rig.Player.path = copy;

        // Stopped at different points of the opening: before the probe, during it, while decoders start.
        for (int delayMs = 0; delayMs <= 120; delayMs += 30)
        {
            // No frame is ticked inside the loop, so a prepared event left over from a stopped
            // opening would show up in the second of frames that follows.
            rig.Player.Prepare();
            Thread.Sleep(delayMs);
            rig.Player.Stop();
        }
        rig.RunFor(1);

        Assert.Equal(0, rig.PreparedCount);
        Assert.Empty(DecodersOf(copy));
    }

    /// <summary>
    /// Finds processes by looking for the path in their command lines under /proc, so it needs
    /// Linux. An argument keeps its spaces there, so the path matches as a whole.
    /// </summary>
    private static List<int> DecodersOf(string file)
    {
        var found = new List<int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            // A process can end between the listing and the read, and some may not be readable;
            // both are passed over.
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "cmdline")).Contains(file, StringComparison.Ordinal)) found.Add(pid);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return found;
    }

    [Theory]
    [InlineData("no such file.mp4")]
    [InlineData("concat:/etc/hostname|/etc/hostname")]
    [InlineData("not media")]
    public void A_file_that_cannot_be_played_is_reported_and_never_prepared(string name)
    {
        using var rig = new PlayerRig();
        var path = Path.Combine(media.Folder, name);
        if (name == "not media") File.WriteAllText(path, "plain text, not a video");
        // The "concat:" text must reach the player as it stands. Joined to the folder it would be
        // just another missing file, and the protocol case would go untested.
        rig.Player.path = name.StartsWith("concat:", StringComparison.Ordinal) ? name : path;

        rig.Player.Play();
        Assert.True(rig.RunUntil(() => rig.Errors.Count > 0), "no error came");
        // Gives a second error time to arrive, which Assert.Single would reject.
        rig.RunFor(0.3);

        Assert.Single(rig.Errors);
        Assert.Equal(0, rig.PreparedCount);
        Assert.False(rig.Player.IsPlaying);
        Assert.True(rig.LogLines.Contains("video player: cannot play"));
    }

    /// <summary>
    /// Packs red, green and blue into one integer per pixel and leaves out alpha, so a picture of
    /// one colour counts as 1 even if its transparency varies.
    /// </summary>
    private static int DistinctColours(byte[] rgba)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }
}
