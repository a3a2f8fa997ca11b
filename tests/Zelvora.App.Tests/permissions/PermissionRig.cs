/*
 * Builds the permission check in a scene where its surroundings are under the test's control. The
 * constructor resets the static flags, registers ConsentPermissions as the engine's IPermissions,
 * and only then starts the scene that builds the check. Tests call Remember or SetLink first and
 * Start afterwards, because Start activates the check.
 */
using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.App.Interview.Permissions;
using Zelvora.App.Scenes.MainMenu.Dashboard;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Engine.UI;
using Zelvora.Platform.Permissions;

namespace Zelvora.App.Tests.Permissions;

/// <summary>
/// The permission check on a scene of its own, with the consent answers scripted and the machine's devices given.
/// The process-wide grant flags start false, as in a fresh run.
/// </summary>
public sealed class PermissionRig : IDisposable
{
    public const string SceneName = "PermissionTest";

    public PermissionRig(Func<ConsentQuestion, bool?> consent, CaptureDevices? camera = null, CaptureDevices? microphone = null)
    {
        HardwareCheck.CameraGranted = HardwareCheck.MicrophoneGranted = false;
        GetPermision.CameraGranted = GetPermision.MicrophoneGranted = false;
        Consent = new PresetConsent(consent);
        // One real device of each kind is assumed unless the test passes its own counts.
        Devices = new FixedDeviceList(camera ?? new CaptureDevices(1, false), microphone ?? new CaptureDevices(1, false));
        Permissions = new ConsentPermissions(Host.Engine.Preferences, Devices, Consent);
        Host.Engine.Services.Set<IPermissions>(Permissions);
        Host.Harness.Start(scene =>
        {
            LongLivedServices.EnsureIn(scene);
            var canvas = Widgets.Canvas(scene, "Canvas");
            Check = PermissionWindowsTemplate.Build(canvas.Owner);
        }, SceneName);
    }

    public AppHost Host { get; } = new();
    public PresetConsent Consent { get; }
    public FixedDeviceList Devices { get; }
    public ConsentPermissions Permissions { get; }
    /// <summary>
    /// Assigned by the scene callback in the constructor, hence the null-forgiving start value.
    /// </summary>
    public HardwareCheck Check { get; private set; } = null!;

    public string Scene => Host.Engine.Scenes.ActiveSceneName;

    public bool Shown(string name) => Host.Harness.IsShown(name);

    /// <summary>
    /// Writes the answer straight to the preferences under the key ConsentPermissions uses, so
    /// nothing is recorded in Asked.
    /// </summary>
    public void Remember(DeviceKind kind, string answer) => Host.Engine.Preferences.Set(ConsentPermissions.KeyOf(kind), answer);

    public void SetLink(string link) => DynamicLinksManager.Instance!.LinkData = link;

    public void Start(string scene)
    {
        // The target must be set before activation, since the check may load it immediately when
        // nothing is missing.
        Check.SceneName = scene;
        PermissionWindowsTemplate.Activate(Check);
        Host.Advance(1.0 / 60);
    }

    public void Dispose()
    {
        // The link is reached through a static instance, so it is emptied before the host goes, to
        // keep it from leaking into a later test.
        DynamicLinksManager.Instance?.LinkData = "";
        Host.Dispose();
    }
}
