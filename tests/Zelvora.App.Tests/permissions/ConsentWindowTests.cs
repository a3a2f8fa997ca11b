/*
 * Drives ConsentPermissions through the real ConsentWindow, checking both what the window shows
 * and which answer is kept for the camera. Open wires the two together, requests the camera and
 * advances one frame, after which a test clicks or changes scene. The test about a camera that
 * appears later scripts its answer with PresetConsent instead. xUnit builds a new instance for
 * each test case, so each gets its own AppHost.
 */
using Zelvora.App.Tests.Fixtures;
using Zelvora.Engine.UI;
using Zelvora.Platform.Permissions;

namespace Zelvora.App.Tests.Permissions;

/// <summary>The desktop's own consent window, clicked as the user would.</summary>
public sealed class ConsentWindowTests : IDisposable
{
    private readonly AppHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The scene is started before the request because the window belongs to the running scene:
    /// starting another scene ends the question, as the last test shows.
    /// </summary>
    private ConsentPermissions Open(CaptureDevices camera)
    {
        var permissions = new ConsentPermissions(_host.Engine.Preferences, new FixedDeviceList(camera, new CaptureDevices(1, false)), new ConsentWindow(_host.Engine));
        _host.Harness.Start(scene => Widgets.Canvas(scene, "Canvas"), "ConsentTest");
        permissions.RequestUserPermission(Permission.Camera);
        _host.Advance(1.0 / 60);
        return permissions;
    }

    /// <summary>
    /// The count of real cameras and the synthetic choice decide the outcome together. With 0
    /// cameras and no choice the window offers the test camera and keeps GrantedTestDevice; with 0
    /// cameras but the synthetic one chosen, it asks as for a real camera and keeps Granted.
    /// </summary>
    [Theory]
    [InlineData(1, false, "Allow Zelvora to use your camera?", "Allow", ConsentPermissions.Granted)]
    [InlineData(0, false, "No camera found", "Use test camera", ConsentPermissions.GrantedTestDevice)]
    [InlineData(0, true, "Allow Zelvora to use your camera?", "Allow", ConsentPermissions.Granted)]
    public void The_window_says_whether_the_device_exists_and_keeps_the_answer(int realCameras, bool syntheticChosen, string title, string allow, string kept)
    {
        var permissions = Open(new CaptureDevices(realCameras, syntheticChosen));

        Assert.Equal(title, _host.Harness.TextOf(ConsentWindow.WindowName + "/Window/Title"));
        Assert.Equal(allow, _host.Harness.TextOf(ConsentWindow.AllowName));
        Assert.Empty(_host.Harness.LayoutProblems());
        Assert.True(permissions.IsAsking);

        _host.Harness.Click(ConsentWindow.AllowName);
        Assert.False(_host.Harness.IsShown(ConsentWindow.WindowName));
        Assert.False(permissions.IsAsking);
        Assert.Equal(kept, permissions.AnswerFor(DeviceKind.Camera));
        Assert.True(permissions.HasUserAuthorizedPermission(Permission.Camera));
    }

    [Fact]
    public void Agreeing_to_the_test_camera_does_not_open_a_real_camera_that_appears_later()
    {
        var missing = new ConsentPermissions(_host.Engine.Preferences, new FixedDeviceList(new CaptureDevices(0, false), new CaptureDevices(1, false)), new PresetConsent(true));
        missing.RequestUserPermission(Permission.Camera);
        Assert.True(missing.HasUserAuthorizedPermission(Permission.Camera));

        // Shares the preference store with the first object, so it reads the answer kept there,
        // but now counts one real camera. A grant given for the test device does not cover it.
        var plugged = new ConsentPermissions(_host.Engine.Preferences, new FixedDeviceList(new CaptureDevices(1, false), new CaptureDevices(1, false)), new PresetConsent(true));
        Assert.False(plugged.HasUserAuthorizedPermission(Permission.Camera));
    }

    [Fact]
    public void Leaving_the_scene_with_the_window_open_keeps_no_answer_and_asks_again_next_time()
    {
        var permissions = Open(new CaptureDevices(1, false));
        _host.Harness.Start(scene => Widgets.Canvas(scene, "Canvas"), "Elsewhere");

        Assert.False(permissions.IsAsking);
        Assert.Equal("", permissions.AnswerFor(DeviceKind.Camera));
        permissions.RequestUserPermission(Permission.Camera);
        _host.Advance(1.0 / 60);
        Assert.True(_host.Harness.IsShown(ConsentWindow.WindowName));
    }
}
