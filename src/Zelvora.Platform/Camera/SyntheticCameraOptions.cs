namespace Zelvora.Platform.Camera;

/// <summary>
/// One synthetic camera as the device list shows it. Rotation and mirroring let a desktop without a phone's cameras
/// still show what a turned or front-facing camera does to the preview.
/// </summary>
public sealed record SyntheticCameraOptions(string Name, int RotationAngle = 0, bool Mirrored = false)
{
    public const string DefaultName = "Synthetic camera";

    public static IReadOnlyList<SyntheticCameraOptions> Default { get; } = [new(DefaultName)];
}
