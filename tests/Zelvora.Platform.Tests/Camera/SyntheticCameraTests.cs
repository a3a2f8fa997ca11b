/*
 * Checks the synthetic camera, both when chosen through CameraService and when a CameraTexture
 * falls back to it because its device fails to start. Frames arrive in the background after Play,
 * so the tests count them with interlocked operations and poll with a limit. BrokenDevice provides
 * the failing start.
 */
using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Camera;

namespace Zelvora.Platform.Tests.Camera;

public class SyntheticCameraTests
{
    [Fact]
    public async Task Synthetic_camera_delivers_moving_frames_at_the_requested_size()
    {
        var service = new CameraService(new Log(), useSynthetic: true);
        var device = Assert.Single(service.Devices);
        Assert.True(device.IsSynthetic);

        using var cam = service.Open(device.Name, 480, 800, 30);
        // Before Play the size is not yet the requested one. It reads 480 x 800 once frames have
        // arrived, so callers must not lay out a picture from the size they get right after
        // opening.
        Assert.True(cam.Width < 100);
        int frames = 0;
        cam.FrameArrived += () => Interlocked.Increment(ref frames);
        cam.Play();
        // Waits about a second at most for two frames, so that the rate below is not measured
        // during start-up.
        for (int i = 0; i < 100 && Volatile.Read(ref frames) < 2; i++) await Task.Delay(10);
        var first = cam.Texture.Snapshot(out _, out _);
        int before = Volatile.Read(ref frames);
        // A loaded machine oversleeps the delay: the rate is judged over the time that really passed.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        await Task.Delay(300);
        int arrived = Volatile.Read(ref frames) - before;
        double seconds = waited.Elapsed.TotalSeconds;
        var later = cam.Texture.Snapshot(out int w, out int h);
        cam.Stop();

        Assert.Equal((480, 800), (w, h));
        Assert.Equal((480, 800), (cam.Width, cam.Height));
        // About 30 a second: not a stray frame, not hundreds.
        Assert.InRange(arrived / seconds, 5, 60);
        Assert.NotEqual(first, later);
        Assert.Equal(0, cam.VideoRotationAngle);
        Assert.False(cam.VideoVerticallyMirrored);
    }

    [Fact]
    public void Synthetic_cameras_keep_their_order_rotation_and_mirroring()
    {
        var service = new CameraService(new Log(), useSynthetic: true,
            synthetic: [new SyntheticCameraOptions("Back"), new SyntheticCameraOptions("Front", 90, Mirrored: true)]);
        Assert.Equal(new[] { "Back", "Front" }, service.Devices.Select(d => d.Name));
        using var front = service.Open("Front", 720, 1280, 30);
        // Rotation and mirroring are known as soon as the camera is open, without Play.
        Assert.Equal(90, front.VideoRotationAngle);
        Assert.True(front.VideoVerticallyMirrored);
        Assert.Equal("Front", front.DeviceName);
    }

    [Fact]
    public async Task A_device_that_fails_to_open_falls_back_to_the_synthetic_camera_and_says_why()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        // The fallback is passed as a function that creates the synthetic camera, next to the
        // device that will fail.
        var texture = new CameraTexture("Broken cam", 320, 240, 30, new BrokenDevice(), () => new SyntheticCamera(320, 240, 30, new Zelvora.Platform.Recording.RealtimeClock()), log);
        int frames = 0;
        texture.FrameArrived += () => Interlocked.Increment(ref frames);
        texture.Play();
        // Awaiting would rethrow a failed start, so this also shows that the device's exception is
        // handled inside the texture.
        await texture.Starting;
        for (int i = 0; i < 100 && Volatile.Read(ref frames) == 0; i++) await Task.Delay(10);
        // Disposed before the assertions, so no more frames arrive, and the failure and size must
        // stay readable afterwards.
        texture.Dispose();

        Assert.True(texture.FellBack);
        Assert.Equal("device busy", ((ICameraTexture)texture).OpenFailure);
        Assert.True(Volatile.Read(ref frames) > 0);
        Assert.Equal((320, 240), (texture.Width, texture.Height));
        Assert.Contains(lines.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"Broken cam\" failed to open (device busy)"));
    }

    // The edge of the machine: a camera that the system refuses to open.
    private sealed class BrokenDevice : ICameraBackend
    {
        /// <summary>
        /// Throws straight from the call instead of returning a failed task, so the caller must
        /// have the call itself inside its error handling.
        /// </summary>
        public Task StartAsync(FrameSink sink) => throw new IOException("device busy");
        public Task StopAsync() => Task.CompletedTask;
        public void Dispose() { }
    }
}
