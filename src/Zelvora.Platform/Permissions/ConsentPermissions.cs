using Zelvora.Engine.Storage;

namespace Zelvora.Platform.Permissions;

/// <summary>
/// Permissions on the desktop, where the system has none for cameras and microphones: the app's consent window asks
/// the user once per kind of device and the answer is kept in the preferences. A consent covers the device the user
/// was shown: agreeing to the test device of a machine without one does not let the app open a real device that
/// appears later; that is asked anew.
/// </summary>
public sealed class ConsentPermissions : IPermissions
{
    public const string KeyPrefix = "DEVICE_CONSENT_";
    public const string Granted = "granted";
    public const string GrantedTestDevice = "test";
    public const string Denied = "denied";

    private readonly PreferenceStore _store;
    private readonly ICaptureDeviceList _devices;
    private readonly IConsentPrompt _prompt;
    private readonly Queue<DeviceKind> _waiting = new();
    private DeviceKind? _asking;

    public ConsentPermissions(PreferenceStore store, ICaptureDeviceList devices, IConsentPrompt prompt)
    {
        _store = store;
        _devices = devices;
        _prompt = prompt;
    }

    public bool IsAsking => _asking != null || _waiting.Count > 0;

    public static string KeyOf(DeviceKind kind) => KeyPrefix + kind.ToString().ToUpperInvariant();

    public bool HasUserAuthorizedPermission(string permission)
        => Permission.KindOf(permission) is { } kind && IsAuthorized(kind);

    public void RequestUserPermission(string permission)
    {
        if (Permission.KindOf(permission) is not { } kind || IsAuthorized(kind)) return;
        if (_asking == kind || _waiting.Contains(kind)) return;
        _waiting.Enqueue(kind);
        if (_asking == null) AskNext();
    }

    /// <summary>The remembered answer for <paramref name="kind"/>: <see cref="Granted"/>, <see cref="GrantedTestDevice"/>, <see cref="Denied"/> or "".</summary>
    public string AnswerFor(DeviceKind kind) => _store.Get(KeyOf(kind));

    private bool IsAuthorized(DeviceKind kind)
    {
        var answer = AnswerFor(kind);
        var devices = _devices.For(kind);
        if (devices.SyntheticChosen) return answer is Granted or GrantedTestDevice;
        if (devices.HasRealDevice) return answer == Granted;
        return answer == GrantedTestDevice;
    }

    private void AskNext()
    {
        while (_waiting.Count > 0)
        {
            var kind = _waiting.Dequeue();
            if (IsAuthorized(kind)) continue;
            var devices = _devices.For(kind);
            var question = new ConsentQuestion(kind, DeviceMissing: !devices.HasRealDevice && !devices.SyntheticChosen);
            _asking = kind;
            _prompt.Ask(question, allowed => Answered(question, allowed));
            return;
        }
    }

    private void Answered(ConsentQuestion question, bool? allowed)
    {
        if (_asking != question.Kind) return;
        _asking = null;
        if (allowed is { } yes)
        {
            _store.Set(KeyOf(question.Kind), !yes ? Denied : question.DeviceMissing ? GrantedTestDevice : Granted);
            _store.Flush();
        }
        AskNext();
    }
}
