using Zelvora.App.Interview.Recording;
using Zelvora.Engine.Rendering;
using Zelvora.Platform.Camera;

namespace Zelvora.App.Tests.Interview.Recording;

public class PreviewFrameSourceTests
{
    // The edge of the machine: a camera that delivers one known picture, turned and mirrored as asked.
    private sealed class StillCamera(int angle, bool mirrored) : ICameraTexture
    {
        public string DeviceName => "Still";
        public PixelTexture Texture { get; } = new(16, 16);
        public int Width => Texture.Width;
        public int Height => Texture.Height;
        public int RequestedWidth => 40;
        public int RequestedHeight => 20;
        public int RequestedFrameRate => 30;
        public int VideoRotationAngle => angle;
        public bool VideoVerticallyMirrored => mirrored;
        public bool IsPlaying => true;
        public double FrameAge => 0;
        public event Action? FrameArrived;
        public void Play() { }
        public void Stop() { }
        public void Dispose() { }

        // 200 × 100: its left half red, its right half green, a blue band along its top tenth.
        public void Deliver()
        {
            var rgba = new byte[200 * 100 * 4];
            for (int y = 0; y < 100; y++)
                for (int x = 0; x < 200; x++)
                {
                    int i = (y * 200 + x) * 4;
                    if (y < 10) rgba[i + 2] = 255;
                    else if (x < 100) rgba[i] = 255;
                    else rgba[i + 1] = 255;
                    rgba[i + 3] = 255;
                }
            Texture.Write(200, 100, rgba);
            FrameArrived?.Invoke();
        }
    }

    private static char ColourAt(byte[] frame, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return frame[i] > 128 ? 'R' : frame[i + 1] > 128 ? 'G' : frame[i + 2] > 128 ? 'B' : '?';
    }

    // What the recording shows at its top, bottom, left and right edges (sampled in the upper half for the sides).
    [Theory]
    [InlineData(0, false, "BGRG")]   // as delivered, cropped around the centre seam to the tall frame
    [InlineData(0, true, "GBRG")]    // mirrored: a half turn and a flip, so the top band ends at the bottom
    [InlineData(90, false, "RGRB")]  // a quarter turn clockwise: the left half on top, the top band on the right
    [InlineData(90, true, "RGBR")]   // a quarter turn back and a flip: the top band on the left
    public void The_recorded_picture_is_the_preview_turned_flipped_and_cropped_as_shown(int angle, bool mirrored, string edges)
    {
        using var rig = new RecordingRig(RecordingProfile.VideoCv);
        var camera = new StillCamera(angle, mirrored);
        rig.Preview.image = rig.Preview.Owner.GetComponent<Zelvora.Engine.UI.RawImage>();
        rig.Preview.arf = rig.Preview.Owner.GetComponent<Zelvora.Engine.UI.AspectRatioFitter>();
        rig.Preview.cam = camera;
        rig.Preview.IsInited = true;
        camera.Deliver();
        rig.Harness.Frame();

        byte[]? recorded = null;
        using var source = new PreviewFrameSource(rig.Preview, 40, 80);
        source.FrameReady += (rgba, w, h, _) => recorded = rgba.ToArray();
        camera.Deliver();

        Assert.NotNull(recorded);
        var seen = new string([ColourAt(recorded, 40, 20, 1), ColourAt(recorded, 40, 20, 78), ColourAt(recorded, 40, 1, 20), ColourAt(recorded, 40, 38, 20)]);
        Assert.Equal(edges, seen);
    }
}
