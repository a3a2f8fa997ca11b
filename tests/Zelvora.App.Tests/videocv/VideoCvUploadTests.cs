/*
 * Follows a video CV from the review screen, or from the library, into storage and on to its
 * registration. On success the video is stored first, then any thumbnail, then the registration is
 * sent and the scene gives way to the main menu. The tests read this order from the app's log and
 * compare the stored bytes and the user's details on the server. The failure tests break one step
 * each and check whether the scene stays or leaves.
 */
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Interview.Upload;
using Zelvora.App.Scenes.MainMenu.Dashboard;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.VideoCV;
using static Zelvora.App.Scenes.VideoCv.CvReviewScreen;

namespace Zelvora.App.Tests.VideoCV;

/// <summary>The video CV into the server's storage and registered with it, on both roads through the scene.</summary>
public sealed class VideoCvUploadTests : IDisposable
{
    private readonly VideoCvApp _app = new(withScreen: true);

    public void Dispose() => _app.Dispose();

    private bool InScene => _app.Host.Engine.Scenes.ActiveSceneName == ZLV_Backend.CREATE_VIDEO_CV_SCENE;

    /// <summary>
    /// Gives the index of the first log line containing the fragment, or -1 if there is none. The
    /// tests use it to wait for a step (0 or more), to compare the order of two steps and to show
    /// that a step never happened.
    /// </summary>
    private int Line(string fragment) => _app.Host.LogLines.ToList().FindIndex(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Single throws unless exactly one request was logged, so reading the body also proves there
    /// was one registration. The range then cuts the label off and leaves the JSON.
    /// </summary>
    private string Registration => _app.Host.LogLines.Single(l => l.StartsWith(FirebaseVideoCVUpload.RegistrationSpec.RequestLabel!, StringComparison.Ordinal))
        [FirebaseVideoCVUpload.RegistrationSpec.RequestLabel!.Length..];

    /// <summary>
    /// Waits only for the video CV scene to stop being the active one; what the menu has loaded by
    /// then must be awaited separately.
    /// </summary>
    private Task UntilMainMenuAsync() => _app.H.AdvanceUntilAsync(() => !InScene, TimeSpan.FromSeconds(60), "the main menu");

    [Fact]
    public async Task A_new_recording_stores_the_video_then_the_thumbnail_then_registers_both_and_the_dashboard_reads_the_new_links()
    {
        await _app.RecordAsync();
        // Both files are read before the upload, to be compared byte for byte with what the server
        // stores.
        var video = await File.ReadAllBytesAsync(_app.Manager.SavedVideoPath);
        var thumb = await File.ReadAllBytesAsync(_app.Manager.VideoThumbPath);
        // Seeded so that a successful registration has cached details to discard.
        ZLV_Backend.USER_DATA = "{\"result\":\"true\",\"data\":{}}";
        var storage = _app.Manager.FirebaseStorageManagerInstance;
        var state = _app.Manager.UploadState!;
        Assert.Equal("Not uploaded", state.Line.Value);

        _app.H.Click(UploadName);
        _app.Host.Advance(0.05);
        Assert.Equal("Uploading Video..", _app.Manager.UploadingTitleText.Value);
        Assert.True(_app.Manager.UploadingPopUp.ActiveSelf);
        // Only the last transfer says "Uploaded": the thumbnail's pop-up follows the video's at once.
        var done = _app.Manager.UploadingPopUp.GetComponent<UploadDone>()!;
        // The done state belongs to the last transfer, so the thumbnail's name must be known once
        // it shows.
        await _app.H.AdvanceUntilAsync(() => done.IsShowingDone, TimeSpan.FromSeconds(60), "the uploaded state");
        Assert.NotEqual("", storage.VideoThumbFileName);
        Assert.Equal(1f, _app.Manager.UploadSliderImage.FillAmount);
        await _app.H.AdvanceUntilAsync(() => Line(FirebaseVideoCVUpload.RegistrationSpec.ReplyLabel) >= 0, TimeSpan.FromSeconds(60), "the registration");
        Assert.Equal("Uploaded", state.Line.Value);
        // The names are taken while the scene is still loaded, as the server checks below run
        // after it has been left.
        var (videoName, thumbName) = (storage.VideoFileName, storage.VideoThumbFileName);
        Assert.True(Line("to '/cv_video/" + videoName) < Line("to '/cv_thumb/" + thumbName), "the video goes first");
        Assert.True(Line("to '/cv_thumb/" + thumbName) < Line(FirebaseVideoCVUpload.RegistrationSpec.RequestLabel!), "the registration waits for the thumbnail");
        Assert.Equal($$"""{"userid":"{{_app.User.data.id}}","cv_cover_img":"{{thumbName}}","cv_file":"{{videoName}}"}""", Registration);
        Assert.EndsWith(".png", thumbName);
        Assert.Equal("Your video CV has been uploaded.", _app.Banner);

        // The message stays 2 s before the main menu, which then has no cached details to show.
        _app.Host.Advance(1.5);
        // At 1.5 s the message's 2 s are not over, so leaving already would cut it short.
        Assert.True(InScene);
        await UntilMainMenuAsync();
        Assert.Equal("", ZLV_Backend.VideoLocalPath);
        _app.Host.Advance(0.1);
        // With the cached details gone, the menu has to ask the server again, and that is how it
        // learns the new link.
        Assert.Contains(_app.Host.LogLines, l => l.StartsWith(MainMenuManager2.UserDetailRequestLabel, StringComparison.Ordinal));

        var details = (await ServerRecords.DetailsAsync(_app.User)).data.cv_details;
        Assert.NotEqual("", details.cv_sharable_url);
        Assert.Equal(video, await ServerRecords.StoredAsync(_app.User, "cv_video/" + videoName, _app.Host.Folder));
        Assert.Equal(thumb, await ServerRecords.StoredAsync(_app.User, "cv_thumb/" + thumbName, _app.Host.Folder));
    }

    [Fact]
    public async Task After_the_registration_the_dashboard_holds_the_link_and_applying_to_a_job_goes_through()
    {
        await _app.RecordAsync();
        _app.H.Click(UploadName);
        await UntilMainMenuAsync();
        // Read only after the scene has been left, since the menu's instance belongs to the scene
        // that follows.
        var menu = MainMenuManager2.Instance!;
        _app.Host.AdvanceUntil(() => menu.HoldsUserDetails, 10, "the user's details");
        Assert.NotEqual("", menu.Refresh_User_Response_Instance.data.cv_details.cv_sharable_url);
        _app.Host.Advance(3.5);

        _app.H.Click(DashboardNames.BottomButton(0));
        _app.Host.Advance(0.5);
        _app.H.Click(DashboardNames.OpenJobSearchButton);
        _app.H.Click(DashboardNames.SearchJobButton);
        _app.Host.AdvanceUntil(() => menu.SearchJobResponseInstance.data.Length > 0, 10, "the jobs");
        _app.Host.Advance(3.5);
        // The first child is passed over, and the next one's name builds the path to its own
        // ApplyButton, so the click cannot land on another card.
        var card = menu.JobElementContent.Children.Skip(1).First();
        _app.H.Click($"{DashboardNames.JobElementContent}/{card.Name}/ApplyButton");
        _app.Host.AdvanceUntil(() => Line(MainMenuManager2.ApplyJobResponseLabel) >= 0, 10, "the application's reply");
        _app.Host.Advance(0.1);

        // An accepted application shows twice: in the notification and in the card's button.
        Assert.StartsWith("Your application has been sent to ", menu.NotificationText.Value);
        Assert.Equal(MainMenuManager2.Applied, JobCardTemplate.ApplyButton(card).CaptionText!.Value);
    }

    [Fact]
    public async Task A_video_handed_over_by_the_library_is_uploaded_at_once_without_a_thumbnail()
    {
        // A recording is made first only to have a real video file; the scene is then left without
        // uploading it.
        await _app.RecordAsync();
        var stored = _app.Manager.SavedVideoPath;
        _app.Manager.GoToMainMenu();
        _app.Host.Advance(0.1);
        // The path and the flag are both set before the scene opens, because the upload must start
        // at once and no button is pressed.
        ZLV_Backend.VideoLocalPath = stored;
        ZLV_Backend.IsUploadFromDashboard = true;
        // The first recording is already in the log, so the check compares with this count and not
        // with zero.
        int recordings = _app.Count(VideoCvApp.RecordingStarted);

        _app.Open();
        Assert.Equal(stored, _app.Manager._videoPlayer.path);
        Assert.True(_app.Manager.UploadingPopUp.ActiveSelf);
        await _app.H.AdvanceUntilAsync(() => Line(FirebaseVideoCVUpload.RegistrationSpec.ReplyLabel) >= 0, TimeSpan.FromSeconds(60), "the registration");

        Assert.False(_app.Manager.QuestionScreen.ActiveSelf);
        Assert.Equal("", _app.Manager.VideoThumbPath);
        Assert.Equal(recordings, _app.Count(VideoCvApp.RecordingStarted));
        // The log also covers the first visit, which uploaded nothing, so -1 means no thumbnail
        // was sent at any time.
        Assert.Equal(-1, Line("to '/cv_thumb/"));
        Assert.Equal($$"""{"userid":"{{_app.User.data.id}}","cv_cover_img":"","cv_file":"{{_app.Manager.FirebaseStorageManagerInstance.VideoFileName}}"}""", Registration);
        await UntilMainMenuAsync();
        Assert.Equal("", ZLV_Backend.VideoLocalPath);
        Assert.NotEqual("", (await ServerRecords.DetailsAsync(_app.User)).data.cv_details.cv_sharable_url);
    }

    [Fact]
    public async Task A_refused_registration_still_goes_to_the_main_menu_but_keeps_the_cached_details()
    {
        await _app.RecordAsync();
        // The word "kept" makes this text recognisable, so the final comparison shows the cache
        // was neither cleared nor fetched anew.
        const string cached = "{\"result\":\"true\",\"message\":\"kept\",\"data\":{}}";
        ZLV_Backend.USER_DATA = cached;
        var upload = _app.Upload;
        _app.H.Click(UploadName);
        // While the thumbnail is on its way, the stored video goes (removed from another device): the server refuses to register it.
        await _app.H.AdvanceUntilAsync(() => Line("to '/cv_thumb/") >= 0, TimeSpan.FromSeconds(60), "the thumbnail upload");
        // The video is sent before the thumbnail, so by now it is stored and can be deleted before
        // the registration asks for it.
        await ServerRecords.DeleteAsync(_app.User, "cv_video/" + _app.Manager.FirebaseStorageManagerInstance.VideoFileName);
        await _app.H.AdvanceUntilAsync(() => Line(FirebaseVideoCVUpload.RegistrationSpec.ReplyLabel) >= 0, TimeSpan.FromSeconds(60), "the registration");

        // The server did answer, with result "false", so its own message is shown and the scene
        // still leaves. An error status, tested next, keeps the user here.
        Assert.Equal("false", upload.Upload_VideoCV_Response_Instance.result);
        Assert.Equal("The video was not found in your uploads. Please upload it again.", _app.Banner);
        await UntilMainMenuAsync();
        Assert.Equal(cached, ZLV_Backend.USER_DATA);
    }

    [Fact]
    public async Task A_registration_the_server_answers_with_an_error_status_says_failed_and_stays()
    {
        await _app.RecordAsync();
        _app.H.Click(UploadName);
        // The session belongs to another user than the one named: the server answers 403.
        await _app.H.AdvanceUntilAsync(() => Line("to '/cv_thumb/") >= 0, TimeSpan.FromSeconds(60), "the thumbnail upload");
        // Changed only after the video is stored, so the transfers run under the right user and
        // just the registration names another: 12 would become 100012.
        ZLV_Backend.userID += 100_000;
        await _app.H.AdvanceUntilAsync(() => Line(FirebaseVideoCVUpload.RegistrationSpec.ReplyLabel) >= 0, TimeSpan.FromSeconds(60), "the registration");
        _app.Host.Advance(0.2);

        Assert.Equal(ExchangeSpec.Failed, _app.Banner);
        Assert.Contains(_app.Host.LogLines, l => l.StartsWith(Exchange.FailedErrorLabel, StringComparison.Ordinal));
        // A successful upload leaves after 2 s, so still being here after 4 s shows that no
        // departure is pending.
        _app.Host.Advance(4);
        Assert.True(InScene);
        Assert.True(_app.H.IsShown(UploadName));
    }

    [Fact]
    public async Task A_failed_transfer_says_so_registers_nothing_and_the_upload_can_be_tried_again()
    {
        await _app.RecordAsync();
        var saved = _app.Manager.SavedVideoPath;
        // With the file moved away the transfer has nothing to read, which fails it without
        // touching the network.
        File.Move(saved, saved + ".away");

        _app.H.Click(UploadName);
        await _app.H.AdvanceUntilAsync(() => _app.Banner == FirebaseStorageManager.FailureMessage, TimeSpan.FromSeconds(30), "the failure");
        Assert.False(_app.Manager.UploadingPopUp.ActiveSelf);
        Assert.True(InScene);
        Assert.True(_app.H.IsShown(UploadName));
        // No registration may be sent for a video that never arrived.
        Assert.Equal(-1, Line(FirebaseVideoCVUpload.RegistrationSpec.RequestLabel!));

        // The file returns under its old name, so the same button can send it without a new
        // recording.
        File.Move(saved + ".away", saved);
        _app.Host.Advance(3);
        // Held before the press, because the response is read after the scene has been left.
        var upload = _app.Upload;
        _app.H.Click(UploadName);
        await UntilMainMenuAsync();
        Assert.Equal("true", upload.Upload_VideoCV_Response_Instance.result);
    }
}
