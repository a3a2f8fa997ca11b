using Zelvora.Engine.Rendering;

namespace Zelvora.App.Interview.Recording;

/// <summary>How the preview turns and flips a camera picture so that it shows upright.</summary>
public readonly record struct PreviewOrientation(float RotationZ, Rect UvRect)
{
    public static readonly Rect Flipped = new(1, 0, -1, 1);

    /// <summary>
    /// For a camera turned by <paramref name="angle"/> degrees: z = 180 − angle when mirrored, else −angle
    /// (counter-clockwise degrees); a mirrored picture is also flipped horizontally.
    /// </summary>
    public static PreviewOrientation For(int angle, bool mirrored)
        => mirrored ? new(180 - angle, Flipped) : new(-angle, Rect.Unit);
}
