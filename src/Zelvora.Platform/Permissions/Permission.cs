namespace Zelvora.Platform.Permissions;

/// <summary>The permission names the app asks for, and the device each one opens.</summary>
public static class Permission
{
    public const string Microphone = "android.permission.RECORD_AUDIO";
    public const string Camera = "android.permission.CAMERA";

    public static DeviceKind? KindOf(string permission) => permission switch
    {
        Microphone => DeviceKind.Microphone,
        Camera => DeviceKind.Camera,
        _ => null,
    };
}

public enum DeviceKind
{
    Camera,
    Microphone,
}
