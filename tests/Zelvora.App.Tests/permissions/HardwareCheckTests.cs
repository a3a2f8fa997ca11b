/*
 * Runs HardwareCheck inside a PermissionRig, from the app's own permission windows through the
 * consent question to the loading of the target scene. Each test scripts the consent answers,
 * optionally stores earlier ones with Remember, then calls Start with the scene to reach. Clicks
 * and advanced game time carry the check onward, and the results are read from the visible
 * windows, the questions asked and the active scene name. The check looks again about half a
 * second after a request, so most tests advance 0.6 seconds after a click.
 */
using Zelvora.App.Core;
using Zelvora.App.Interview.Permissions;
using Zelvora.App.Scenes.MainMenu.Dashboard;
using Zelvora.Platform.Permissions;

namespace Zelvora.App.Tests.Permissions;

public sealed class HardwareCheckTests
{
    private const string Mic = PermissionWindowsTemplate.MicrophoneWindowName;
    private const string Cam = PermissionWindowsTemplate.CameraWindowName;

    [Fact]
    public void Both_already_granted_and_no_link_loads_the_scene_at_once_without_a_window()
    {
        // The script would grant any question, so the empty Asked list below is what proves that
        // the stored answers were enough.
        using var rig = new PermissionRig(_ => true);
        rig.Remember(DeviceKind.Microphone, ConsentPermissions.Granted);
        rig.Remember(DeviceKind.Camera, ConsentPermissions.Granted);

        rig.Start(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);

        Assert.Equal(ZLV_Backend.PRACTICE_INTERVIEW_SCENE, rig.Scene);
        Assert.Empty(rig.Consent.Asked);
        Assert.True(HardwareCheck.MicrophoneGranted && HardwareCheck.CameraGranted);
    }

    [Fact]
    public void Microphone_missing_asks_for_it_and_loads_half_a_second_after_the_grant()
    {
        using var rig = new PermissionRig(_ => true);
        rig.Remember(DeviceKind.Camera, ConsentPermissions.Granted);

        rig.Start(ZLV_Backend.CREATE_VIDEO_CV_SCENE);
        Assert.True(rig.Shown(Mic));
        Assert.False(rig.Shown(Cam));
        Assert.Empty(rig.Host.Harness.LayoutProblems());

        rig.Host.Harness.Click(PermissionWindowsTemplate.AllowMicrophoneName);
        Assert.False(rig.Shown(Mic));
        Assert.Equal(DeviceKind.Microphone, Assert.Single(rig.Consent.Asked).Kind);
        // 0.4 seconds after the click the check has not yet moved on; the further 0.2 brings the
        // total to 0.6, past the half second, and the scene loads.
        rig.Host.Advance(0.4);
        Assert.Equal(PermissionRig.SceneName, rig.Scene);
        rig.Host.Advance(0.2);
        Assert.Equal(ZLV_Backend.CREATE_VIDEO_CV_SCENE, rig.Scene);
    }

    [Fact]
    public void Both_missing_asks_microphone_first_and_the_camera_only_once_the_microphone_is_granted()
    {
        using var rig = new PermissionRig(_ => true);

        rig.Start(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);
        Assert.True(rig.Shown(Mic));
        Assert.False(rig.Shown(Cam));

        // One click takes the check through a whole round: the grant arrives, the delay passes,
        // and the recheck finds the camera still missing and opens its window.
        rig.Host.Harness.Click(PermissionWindowsTemplate.AllowMicrophoneName);
        rig.Host.Advance(0.6);
        Assert.True(rig.Shown(Cam));
        Assert.False(rig.Shown(Mic));

        rig.Host.Harness.Click(PermissionWindowsTemplate.AllowCameraName);
        rig.Host.Advance(0.6);
        Assert.Equal(ZLV_Backend.PRACTICE_INTERVIEW_SCENE, rig.Scene);
        Assert.Equal([DeviceKind.Microphone, DeviceKind.Camera], rig.Consent.Asked.Select(q => q.Kind));
    }

    [Fact]
    public void A_refusal_is_remembered_and_brings_the_apps_window_back_at_the_next_check()
    {
        using var rig = new PermissionRig(_ => false);

        rig.Start(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);
        rig.Host.Harness.Click(PermissionWindowsTemplate.AllowMicrophoneName);
        // After the delay the recheck reads the kept refusal as not granted, so it shows the
        // microphone window again instead of going on to the camera or the scene.
        rig.Host.Advance(0.6);

        Assert.True(rig.Shown(Mic));
        Assert.Equal(ConsentPermissions.Denied, rig.Permissions.AnswerFor(DeviceKind.Microphone));
        Assert.False(HardwareCheck.MicrophoneGranted);
        Assert.Equal(PermissionRig.SceneName, rig.Scene);
    }

    [Fact]
    public void Grants_are_kept_on_disk_per_device_kind_so_a_later_run_is_not_asked_again()
    {
        using var rig = new PermissionRig(_ => true);
        rig.Start(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);
        rig.Host.Harness.Click(PermissionWindowsTemplate.AllowMicrophoneName);
        rig.Host.Advance(0.6);
        rig.Host.Harness.Click(PermissionWindowsTemplate.AllowCameraName);
        rig.Host.Advance(0.6);

        // Stands for a later run: a second PreferenceStore reads the same file, so only what
        // reached the disk can answer. Its consent script throws, which turns any repeated
        // question into a test failure.
        var later = new ConsentPermissions(
            new Zelvora.Engine.Storage.PreferenceStore(rig.Host.Engine.Preferences.FilePath, new Zelvora.Engine.Diagnostics.Log()),
            rig.Devices, new PresetConsent(_ => throw new InvalidOperationException("asked again")));
        Assert.True(later.HasUserAuthorizedPermission(Permission.Microphone));
        Assert.True(later.HasUserAuthorizedPermission(Permission.Camera));
        // A request for a device already granted must return without raising a question.
        later.RequestUserPermission(Permission.Camera);
        Assert.False(later.IsAsking);
    }

    [Fact]
    public void While_the_consent_window_waits_for_the_user_the_recheck_waits_too()
    {
        // A null answer leaves the question open until AnswerWaiting is called.
        using var rig = new PermissionRig(_ => null);
        rig.Remember(DeviceKind.Camera, ConsentPermissions.Granted);
        rig.Start(ZLV_Backend.PRACTICE_INTERVIEW_SCENE);
        rig.Host.Harness.Click(PermissionWindowsTemplate.AllowMicrophoneName);

        // Three seconds is six times the recheck delay. If the recheck ran while the question was
        // open, it would find no grant and bring the microphone window back.
        rig.Host.Advance(3);
        Assert.True(rig.Consent.HasWaiting);
        Assert.False(rig.Shown(Mic));

        // The delay counts only once the answer is in, so 0.6 seconds from here is enough to load
        // the scene.
        rig.Consent.AnswerWaiting(true);
        rig.Host.Advance(0.6);
        Assert.Equal(ZLV_Backend.PRACTICE_INTERVIEW_SCENE, rig.Scene);
    }

    /// <summary>
    /// The target scene outranks the link: 619/12 gives the feedback text for the practice scene
    /// but the video CV text for the video CV scene. A link without a text of its own, such as 27/4
    /// or a full web address, falls back to the practice text.
    /// </summary>
    [Theory]
    [InlineData("619/12", ZLV_Backend.PRACTICE_INTERVIEW_SCENE, PermissionWindowsTemplate.FeedbackTextName)]
    [InlineData("340/2", ZLV_Backend.CREATE_VIDEO_CV_SCENE, PermissionWindowsTemplate.VideoCvTextName)]
    [InlineData("619/12", ZLV_Backend.CREATE_VIDEO_CV_SCENE, PermissionWindowsTemplate.VideoCvTextName)]
    [InlineData("27/4", ZLV_Backend.PRACTICE_INTERVIEW_SCENE, PermissionWindowsTemplate.PracticeTextName)]
    [InlineData("https://elsewhere.example/x", ZLV_Backend.PRACTICE_INTERVIEW_SCENE, PermissionWindowsTemplate.PracticeTextName)]
    public void A_pending_link_opens_the_instructions_with_one_text_and_proceed_loads_the_scene(string link, string scene, string text)
    {
        using var rig = new PermissionRig(_ => true);
        rig.Remember(DeviceKind.Microphone, ConsentPermissions.Granted);
        rig.Remember(DeviceKind.Camera, ConsentPermissions.Granted);
        rig.SetLink(link);

        // A first opening for another purpose must not leave its text behind.
        rig.Start(scene == ZLV_Backend.CREATE_VIDEO_CV_SCENE ? ZLV_Backend.PRACTICE_INTERVIEW_SCENE : ZLV_Backend.CREATE_VIDEO_CV_SCENE);
        rig.Start(scene);

        // Both devices are granted, so without a link the scene would have loaded at once; the
        // pending link holds it back until proceed is clicked.
        Assert.Equal(PermissionRig.SceneName, rig.Scene);
        Assert.True(rig.Shown(PermissionWindowsTemplate.LinkWindowName));
        string[] texts = [PermissionWindowsTemplate.FeedbackTextName, PermissionWindowsTemplate.VideoCvTextName, PermissionWindowsTemplate.PracticeTextName];
        // Compares the complete list of visible texts, so a text left over from the first opening
        // fails the test as surely as a missing one.
        Assert.Equal([text], texts.Where(rig.Shown));
        Assert.Empty(rig.Host.Harness.LayoutProblems());

        rig.Host.Harness.Click(PermissionWindowsTemplate.ProceedName);
        rig.Host.Advance(0.1);
        Assert.Equal(scene, rig.Scene);
    }
}
