/*
 * Covers AndroidPermissionManager, which requests both devices when its scene starts, and
 * GetPermision, which only looks at the kept answers and opens a window or loads the scene. Both
 * reach the same ConsentPermissions through the engine's services, so the constructor registers it
 * before a test starts a scene. The consent script answers nothing by itself, which lets a test
 * see each question while it is pending.
 */
using Zelvora.App.Core;
using Zelvora.App.Interview.Permissions;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Permissions;

namespace Zelvora.App.Tests.Permissions;

/// <summary>The two simpler checks: the one without a request step and the plain request at scene start.</summary>
public sealed class PlainChecksTests : IDisposable
{
    private readonly AppHost _host = new();
    private readonly PresetConsent _consent = new(_ => null);
    private readonly ConsentPermissions _permissions;

    public PlainChecksTests()
    {
        GetPermision.CameraGranted = GetPermision.MicrophoneGranted = false;
        _permissions = new ConsentPermissions(_host.Engine.Preferences, new FixedDeviceList(new CaptureDevices(1, false), new CaptureDevices(1, false)), _consent);
        _host.Engine.Services.Set<IPermissions>(_permissions);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_plain_request_asks_for_the_microphone_then_the_camera_without_waiting_for_answers()
    {
        _host.Harness.Start(scene => scene.CreateRoot("Permissions").AddComponent<AndroidPermissionManager>(), "PlainRequest");

        // Only one question is put at a time: the camera's appears in Asked once the microphone's
        // has been answered.
        Assert.Equal(DeviceKind.Microphone, Assert.Single(_consent.Asked).Kind);
        _consent.AnswerWaiting(true);
        Assert.Equal([DeviceKind.Microphone, DeviceKind.Camera], _consent.Asked.Select(q => q.Kind));
    }

    /// <summary>
    /// An empty string stands for no kept answer. The microphone is looked at first, so with
    /// neither granted only its window opens; a null window means that nothing is missing and the
    /// scene loads.
    /// </summary>
    [Theory]
    [InlineData("", "", "Mic")]
    [InlineData(ConsentPermissions.Granted, "", "Cam")]
    [InlineData(ConsentPermissions.Granted, ConsentPermissions.Granted, null)]
    public void The_check_without_requests_shows_the_first_missing_window_or_loads_the_scene(string microphone, string camera, string? window)
    {
        _host.Engine.Preferences.Set(ConsentPermissions.KeyOf(DeviceKind.Microphone), microphone);
        _host.Engine.Preferences.Set(ConsentPermissions.KeyOf(DeviceKind.Camera), camera);
        SceneObject check = null!;
        _host.Harness.Start(scene =>
        {
            var canvas = Widgets.Canvas(scene, "Canvas");
            check = canvas.Owner.AddChild("Check");
            var plain = check.AddComponent<GetPermision>();
            plain.MicrophonePermissionPopUp = Hidden(canvas.Owner, "Mic");
            plain.CameraPermissionPopUp = Hidden(canvas.Owner, "Cam");
            plain.SetSceneName(ZLV_Backend.CREATE_VIDEO_CV_SCENE);
            // Kept inactive until the pop-ups and scene name are in place; activating it below is
            // what sets off the check under test.
            check.SetActive(false);
        }, "PlainCheck");

        check.SetActive(true);
        _host.Advance(1.0 / 60);

        // Holds for all three cases: this check shows a window but raises no consent question.
        Assert.Empty(_consent.Asked);
        if (window == null) Assert.Equal(ZLV_Backend.CREATE_VIDEO_CV_SCENE, _host.Engine.Scenes.ActiveSceneName);
        else Assert.Equal([window], new[] { "Mic", "Cam" }.Where(_host.Harness.IsShown));
    }

    /// <summary>
    /// Starts inactive, so the element can be shown only if the check activates it.
    /// </summary>
    private static SceneObject Hidden(SceneObject parent, string name)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UIElement>();
        o.SetActive(false);
        return o;
    }
}
