/*
 * Drives the partner edition through PartnerApp by clicking named controls, from the start screen
 * to the review and back. After a click the tests usually advance the host by 0.1 s, so that the
 * pop-up or scene change has happened before it is checked. Most tests use the app built by the
 * field; those that need other consent answers dispose it and store their own there, so Dispose
 * closes whichever is current. Waiting times are simulated, while recording an answer also takes
 * real time.
 */
using Zelvora.App.Core;
using Zelvora.App.Interview.Partner;
using Zelvora.App.Interview.Permissions;
using Zelvora.App.Interview.Practice;
using Zelvora.App.Scenes.Practice;
using Zelvora.App.Tests.Practice;
using Zelvora.Platform.Permissions;
using Zelvora.Platform.Share;
using static Zelvora.App.Scenes.Partner.PartnerInterviewScene;
using static Zelvora.App.Scenes.Partner.PartnerStartScene;

namespace Zelvora.App.Tests.Partner;

/// <summary>The partner edition from its start screen to the review: the fixed interview, its welcome, and the ways out.</summary>
public sealed class PartnerFlowTests : IDisposable
{
    private PartnerApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void The_start_screen_asks_for_both_devices_without_waiting_and_its_instructions_lead_to_the_interview()
    {
        // The old app goes first because PartnerApp resets process-wide state both when built and
        // when disposed. The cast below picks the bool? constructor, since a bare null would fit
        // the delegate one too.
        _app.Dispose();
        // Nobody answers the consent window: the start screen must not wait for it.
        _app = new PartnerApp((bool?)null);
        _app.OpenStart();

        // Single shows that just the microphone has been asked for: the camera's question does not
        // come while the first one is unanswered.
        Assert.Equal(DeviceKind.Microphone, _app.Consent.Asked.Single().Kind);
        Assert.True(_app.Consent.HasWaiting);
        Assert.False(_app.H.IsShown(PopupName));
        _app.H.Click(GetStartedName);
        _app.Host.Advance(0.1);
        Assert.True(_app.H.IsShown(PopupName));
        _app.H.Click(BackName);
        _app.Host.Advance(0.1);
        Assert.False(_app.H.IsShown(PopupName));

        _app.H.Click(GetStartedName);
        _app.Host.Advance(0.1);
        _app.H.Click(ProceedName);
        _app.Host.Advance(0.1);
        Assert.Equal(ZLV_Backend.QTV_INTERVIEW, _app.Scene);
        Assert.True(_app.H.IsShown(InstructionName));
        Assert.False(_app.PanelShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_questions_request_carries_the_fixed_ids_whoever_uses_the_machine(bool someoneSignedIn)
    {
        if (someoneSignedIn)
        {
            // The signed-in case fills both the static user id and the stored login, so a request
            // that read either would no longer match the fixed ids.
            var user = TestUser.SignUpAndIn();
            ZLV_Backend.userID = int.Parse(user.data.id, System.Globalization.CultureInfo.InvariantCulture);
            _app.Host.Engine.Preferences.Set(ZLV_Backend.MANUAL_LOGIN_KEY, Zelvora.Contracts.RecordJson.Serialize(user));
        }
        _app.Proceed();

        _app.H.Click(StartName);
        // Checked before any frame runs: the click itself must put up the loading message.
        Assert.Equal((QTV_MainAppManager.LoadingMessage, true), (_app.Panel, _app.PanelShown));
        _app.Host.AdvanceUntil(() => _app.Count(QTV_MainAppManager.QuestionSpec.ReplyLabel) > 0, 10, "the questions");

        Assert.Contains(QTV_MainAppManager.QuestionSpec.RequestLabel + """{"userid":"632","interview_id":"425","sub_category_id":"1"}""", _app.Host.LogLines);
        Assert.All(_app.Manager.GetInterviewQuestionResponseInstance.data.question, q => Assert.Equal(PracticeFlowController.ReadingSeconds, q.questionLength));
    }

    [Fact]
    public void Welcome_is_spoken_when_the_interview_first_opens_in_a_run_and_not_on_restart()
    {
        _app.Proceed();
        Assert.Equal([QTV_MainAppManager.WelcomeText], _app.Speech.Texts);
        // The flag is static, so it outlives the scene. Two ways back into the interview follow, a
        // reload and a trip through the start screen, and the list of spoken texts must still hold
        // one entry.
        Assert.False(ZLV_Backend.DoWelcomeUser);

        _app.Manager.ReloadPracticeInterviewScene();
        _app.Host.Advance(0.1);
        _app.Manager.GoToMainMenu();
        _app.Host.Advance(0.1);
        _app.H.Click(GetStartedName);
        _app.Host.Advance(0.1);
        _app.H.Click(ProceedName);
        _app.Host.Advance(0.1);

        Assert.Equal(ZLV_Backend.QTV_INTERVIEW, _app.Scene);
        Assert.Equal([QTV_MainAppManager.WelcomeText], _app.Speech.Texts);
    }

    [Fact]
    public async Task After_a_refusal_the_question_screen_opens_the_devices_are_asked_for_again_and_the_answer_is_recorded_once_allowed()
    {
        _app.Dispose();
        var asked = new List<DeviceKind>();
        // The candidate refuses at the start screen and agrees when the recording asks again.
        _app = new PartnerApp(q =>
        {
            // The question is recorded before it is counted, separately for each device. The first
            // microphone question gives a count of 1, which is not above 1, so it is refused; the
            // second gives 2 and is allowed.
            asked.Add(q.Kind);
            return asked.Count(k => k == q.Kind) > 1;
        });
        _app.Proceed();
        _app.StartInterview();
        Assert.Equal(("Success", true), (_app.Panel, _app.PanelShown));

        // Runs just past the delay, so the question screen is seen open while both devices are
        // still refused.
        _app.Host.Advance(PracticeFlowController.QuestionScreenDelay + 0.6);

        Assert.False(HardwareCheck.MicrophoneGranted || HardwareCheck.CameraGranted);
        Assert.True(_app.H.IsShown(QuestionScreenTemplate.ScreenName));
        Assert.False(_app.H.IsShown(InstructionName));
        Assert.Equal("Please introduce yourself.", _app.Manager.QuestionText.Value);
        await _app.AnswerBySkippingAsync();
        // The first pair was asked at the start screen and the second for the recording, in the
        // same order both times.
        Assert.Equal([DeviceKind.Microphone, DeviceKind.Camera, DeviceKind.Microphone, DeviceKind.Camera], asked);
        Assert.True(File.Exists(_app.SavedAnswer));
    }

    [Fact]
    public void Devices_refused_for_good_stay_shut_and_the_interview_opens_afresh_after_the_answer_s_time()
    {
        _app.Dispose();
        _app = new PartnerApp(consent: false);
        _app.Proceed();
        _app.StartInterview();
        _app.Host.Advance(PracticeFlowController.QuestionScreenDelay + 0.6 + 2);
        Assert.True(_app.H.IsShown(QuestionScreenTemplate.ScreenName));

        // Lets the whole reading and answering time pass. The panel must then ask for the devices,
        // with the camera not initialised and no recording started.
        _app.Host.Advance(PracticeFlowController.ReadingSeconds + PracticeFlowController.AnsweringSeconds);

        Assert.Equal((QTV_MainAppManager.NeedsDevicesMessage, true), (_app.Panel, _app.PanelShown));
        Assert.False(_app.Manager.CameraAsBackgroundInstance.IsInited);
        Assert.Equal(0, _app.Count(PartnerApp.RecordingStarted));
        _app.Host.Advance(QTV_MainAppManager.RestartAfterRefusal + 0.1);
        Assert.Equal(ZLV_Backend.QTV_INTERVIEW, _app.Scene);
        Assert.True(_app.H.IsShown(InstructionName));
        Assert.Empty(Directory.GetFiles(_app.Host.Folder, "*.mp4", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task Share_needs_no_chosen_interview_and_restart_and_home_lead_to_the_edition_s_own_scenes()
    {
        _app.Proceed();
        _app.StartInterview();
        await _app.AnswerBySkippingAsync();

        _app.H.Click(ReviewScreenTemplate.ShareName);
        _app.Host.Advance(0.1);

        // The share sheet hands the tool and its arguments to the delegate PartnerApp gave it,
        // which stores them in Shared instead of starting a mail program.
        _app.H.Click(DesktopShareSheet.EmailName);
        _app.Host.Advance(0.1);

        var (tool, args) = Assert.Single(_app.Shared);
        Assert.Equal("xdg-email", tool);
        Assert.Equal(["--utf8", "--subject", "Zelvora", "--body", "Partner Interview \n Please introduce yourself.", "--attach", _app.SavedAnswer], args);
        _app.H.Click(ReviewScreenTemplate.RestartName);
        _app.Host.Advance(0.1);
        Assert.Equal((ZLV_Backend.QTV_INTERVIEW, true), (_app.Scene, _app.H.IsShown(InstructionName)));
        // The restart left the review screen, so a second answer is recorded to reach its home
        // control.
        _app.StartInterview();
        await _app.AnswerBySkippingAsync();
        _app.H.Click(ReviewScreenTemplate.HomeName);
        _app.Host.Advance(0.1);
        Assert.Equal(ZLV_Backend.QTV_HOME, _app.Scene);
    }

    [Fact]
    public void The_home_control_of_the_instructions_goes_back_to_the_start_screen()
    {
        _app.Proceed();

        _app.H.Click(HomeName);
        _app.Host.Advance(0.1);

        Assert.Equal(ZLV_Backend.QTV_HOME, _app.Scene);
        Assert.True(_app.H.IsShown(GetStartedName));
    }
}
