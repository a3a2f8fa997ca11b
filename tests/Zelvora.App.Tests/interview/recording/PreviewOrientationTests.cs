/*
 * Checks the turn and the flip that the preview applies for a camera's angle and mirroring. Angles
 * are not wrapped: 270 gives -270, not 90.
 */
using Zelvora.App.Interview.Recording;
using Zelvora.Engine.Rendering;

namespace Zelvora.App.Tests.Interview.Recording;

public class PreviewOrientationTests
{
    [Theory]
    [InlineData(90, true, 90f, true)]
    [InlineData(90, false, -90f, false)]
    [InlineData(0, false, 0f, false)]
    [InlineData(0, true, 180f, true)]
    [InlineData(270, false, -270f, false)]
    [InlineData(180, true, 0f, true)]
    public void Rotation_is_180_minus_the_angle_when_mirrored_else_minus_the_angle_and_mirrored_pictures_flip(
        int angle, bool mirrored, float z, bool flipped)
    {
        var o = PreviewOrientation.For(angle, mirrored);
        Assert.Equal(z, o.RotationZ);
        // The flipped rectangle starts at the right edge with a negative width, so the picture is
        // read from right to left.
        Assert.Equal(flipped ? new Rect(1, 0, -1, 1) : new Rect(0, 0, 1, 1), o.UvRect);
    }
}
