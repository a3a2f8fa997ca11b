using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Camera;

namespace Zelvora.App.Interview.Recording;

/// <summary>
/// The live camera behind a question screen, on the full-screen raw image it shows in. It starts the camera once,
/// then keeps the picture upright, unmirrored and in proportion every frame.
/// </summary>
public sealed class CameraAsBackground : Behaviour
{
    public const int RequestedWidth = 720;
    public const int RequestedHeight = 1280;
    public const int RequestedFrameRate = 30;

    // Before the first real frame the texture is a small placeholder.
    private const int MinimumRealWidth = 100;

    public RawImage? image;
    public ICameraTexture? cam;
    public AspectRatioFitter? arf;
    public bool IsInited;

    /// <summary>Whether the camera may be opened now; unset, it always may. A refused consent keeps the camera shut.</summary>
    public Func<bool>? MayOpen;

    /// <summary>The preview's local rotation in degrees (counter-clockwise about z).</summary>
    public Vector3 LocalRotation { get; private set; }

    /// <summary>The preview that most recently started its camera: what a recording shows when no renderer feeds it.</summary>
    public static CameraAsBackground? Current { get; private set; }

    /// <summary>The second camera in the list when there are two or more (on a phone, the front one), else the first.</summary>
    public static CameraDeviceInfo? ChooseDevice(IReadOnlyList<CameraDeviceInfo> devices)
        => devices.Count >= 2 ? devices[1] : devices.Count == 1 ? devices[0] : null;

    protected override void Start() => Invoke(nameof(InitCameraAsBackground), 0.5f);

    public void InitCameraAsBackground()
    {
        if (IsInited) return;
        if (MayOpen?.Invoke() == false)
        {
            Engine.Log.Info("CameraAsBackground: the camera is not allowed; the preview waits.");
            return;
        }
        arf = Owner.GetComponent<AspectRatioFitter>();
        image = Owner.GetComponent<RawImage>();
        var cameras = CameraServiceRegistration.Of(Engine);
        var device = ChooseDevice(cameras.Devices);
        if (device == null)
        {
            Engine.Log.Warning("CameraAsBackground: no camera to show.");
            return;
        }
        cam = cameras.Open(device.Name, RequestedWidth, RequestedHeight, RequestedFrameRate);
        if (image != null) image.Texture = cam.Texture;
        cam.Play();
        IsInited = true;
        Current = this;
    }

    protected override void Update()
    {
        if (!IsInited || cam == null || cam.Width < MinimumRealWidth) return;
        var orientation = PreviewOrientation.For(cam.VideoRotationAngle, cam.VideoVerticallyMirrored);
        LocalRotation = new Vector3(0, 0, orientation.RotationZ);
        if (image != null)
        {
            // The image turns clockwise; the local rotation counts the other way.
            image.Rotation = -orientation.RotationZ;
            image.UvRect = orientation.UvRect;
        }
        if (arf != null) arf.AspectRatio = (float)cam.Width / cam.Height;
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        cam?.Stop();
        cam?.Dispose();
    }
}
