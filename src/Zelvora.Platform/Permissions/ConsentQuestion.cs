namespace Zelvora.Platform.Permissions;

/// <summary>One question the consent window puts to the user.</summary>
public sealed record ConsentQuestion(DeviceKind Kind, bool DeviceMissing)
{
    public string DeviceName => Kind == DeviceKind.Camera ? "camera" : "microphone";

    public string Title => DeviceMissing
        ? $"No {DeviceName} found"
        : $"Allow Zelvora to use your {DeviceName}?";

    public string Message => DeviceMissing
        ? $"This computer has no {DeviceName}. Zelvora can use a test {DeviceName} instead, so you can still try the practice; "
          + (Kind == DeviceKind.Camera ? "your recordings will show a test picture." : "your recordings will hold test tones.")
        : Kind == DeviceKind.Camera
            ? "Your answers are recorded on camera. The video stays on this computer until you upload it."
            : "Your answers are recorded with sound. The recording stays on this computer until you upload it.";

    public string AllowCaption => DeviceMissing ? $"Use test {DeviceName}" : "Allow";

    public string DenyCaption => DeviceMissing ? "Not now" : "Don't allow";
}

/// <summary>
/// Puts a consent question to the user and reports the answer on the main thread: true or false, or null when the
/// question went away unanswered (its scene was left), which is no answer to remember.
/// </summary>
public interface IConsentPrompt
{
    void Ask(ConsentQuestion question, Action<bool?> answer);
}
