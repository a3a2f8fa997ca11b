/*
 * Runs the partner scene as a thin layer over the practice flow. Start shows the instructions,
 * whose start control calls GetInterviewQuestions; the inherited flow then takes over through
 * recording and review. When an answer is to be sent, StartTransfer makes sure a credential is
 * held before the inherited transfer begins, and Send_VideoFileName reports the recording's name.
 * ReportFields reads the loaded interview and the current question, so a report can only be built
 * after a questions reply has arrived and while its question is still current.
 */
using System.Collections;
using System.Globalization;
using Zelvora.App.Core;
using Zelvora.App.Interview.Practice;
using Zelvora.App.Interview.Recording;
using Zelvora.App.Interview.Upload.Queue;
using Zelvora.App.VideoCV.Speech;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Net;

namespace Zelvora.App.Interview.Partner;

/// <summary>
/// The partner edition's interview: one fixed interview without sign-in or selection, in the practice flow, with
/// its messages on a panel instead of a banner. Answers are uploaded under this installation's credential and
/// reported as a form.
/// </summary>
public sealed partial class QTV_MainAppManager : PracticeFlowController
{
    public const string PartnerUserId = "632";
    public const string PartnerInterviewId = FixedInterviews.PartnerEdition;
    public const string WelcomeText = "Welcome";
    public const string LoadingMessage = "Loading..";
    public const string VerifyingMessage = "Verifying video";

    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so it is null while no partner interview scene is
    /// alive.
    /// </summary>
    public static QTV_MainAppManager? Instance;

    /// <summary>The message panel; the recording pipeline takes this controller's one base class.</summary>
    public PartnerMessagePanel MessagePanel = null!;

    public QTV_MainAppManager()
        : base(RecordingProfile.Partner)
    {
    }

    public SceneObject LoadingScreen => MessagePanel.LoadingScreen;
    public Text LoadingText => MessagePanel.LoadingText;

    /// <summary>
    /// A copy of the shared report settings without a request label; the with expression leaves the
    /// shared settings as they are.
    /// </summary>
    public static ExchangeSpec ReportSpec => UploadReportSpec with { RequestLabel = null };

    /// <summary>
    /// Messages of the inherited question flow reach the panel through this property, as
    /// RequestQuestions and its reply handler only know Status.
    /// </summary>
    protected override IStatusOverlay Status => MessagePanel;

    protected override int ShortMessageSeconds => 1;

    protected override void Awake()
    {
        // Set before the inherited Awake, so that whatever runs from there already finds this
        // controller.
        Instance = this;
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        InstructionScreen.SetActive(true);
        var speech = ZLV_TextToSpeechManager.Instance;
        speech?.SpeechEngine.Initialize(ZLV_TextToSpeechManager.LanguageTag);
        // The flag belongs to the run, not to this scene, so returning here does not repeat the
        // greeting. It is cleared even when there is no speech manager and nothing was spoken.
        if (ZLV_Backend.DoWelcomeUser)
        {
            speech?.Speak(WelcomeText);
            ZLV_Backend.DoWelcomeUser = false;
        }
    }

    protected override void OnDestroy()
    {
        // A newer controller may already have put itself here in its Awake; only the current
        // holder may clear the field.
        if (Instance == this) Instance = null;
        base.OnDestroy();
    }

    public void ShowLoadingScreen(string msg, int Length) => MessagePanel.ShowLoadingScreen(msg, Length);

    public void HideLoadingScreen() => MessagePanel.HideLoadingScreen();

    /// <summary>The start control of the instructions: the fixed interview's questions, whoever uses the machine.</summary>
    public void GetInterviewQuestions()
    {
        ShowLoadingScreen(LoadingMessage, -1);
        RequestQuestions(PartnerUserId, PartnerInterviewId);
    }

    protected override void HideScreensBeforeQuestions() => InstructionScreen.SetActive(false);

    /// <summary>The transfer needs this installation's credential; a first start without the server has none yet.</summary>
    protected override void StartTransfer(string localUrl)
    {
        // With a token at hand the inherited transfer starts at once. Otherwise the credential is
        // requested as a step, and its callback either starts the same transfer or shows the
        // upload failure without sending anything.
        var credential = GuestCredential.Use(Engine);
        if (credential.Token.Length > 0)
        {
            base.StartTransfer(localUrl);
            return;
        }
        StartStep(credential.RequestCo(this, held =>
        {
            if (held) base.StartTransfer(localUrl);
            else ShowUploadFailure();
        }), "GuestCredentialCo");
    }

    public override void Send_VideoFileName(string VideoFileName) => StartStep(Send_VideoFileName_Co(VideoFileName), nameof(Send_VideoFileName_Co));

    /// <summary>
    /// Contains no yield, so the body runs as soon as it is called: the panel is shown and the form
    /// is filled before StartStep receives the enumerator. The report therefore carries the
    /// question that was current at the call.
    /// </summary>
    public IEnumerator Send_VideoFileName_Co(string FileName)
    {
        ShowLoadingScreen(VerifyingMessage, -1);
        var form = new HttpForm();
        foreach (var (name, value) in ReportFields(FileName)) form.AddField(name, value);
        return ThenRelease(Exchange.Form<Upload_Interview_Response>(this, MessagePanel, ReportSpec, form,
            r => Upload_Interview_Response_Instance = r,
            r =>
            {
                // Only the exact text "true" counts as accepted: it notes a success and shows the
                // server's message with length 3, while any other result notes a failure and uses
                // 2.
                NoteReport(FileName, r.result == "true", r.message);
                ShowLoadingScreen(r.message, r.result == "true" ? 3 : 2);
            }), FileName);
    }

    /// <summary>
    /// Carries the same fields as the direct report, so the two cannot drift apart.
    /// </summary>
    protected override FollowUpStep ReportFor(string objectName) => new() { Endpoint = ReportEndpoint, Form = ReportFields(objectName) };

    /// <summary>
    /// Builds a new list at each call from the loaded interview and the current question. The
    /// invariant culture keeps the user number's format independent of the device's language.
    /// </summary>
    private List<KeyValuePair<string, string>> ReportFields(string FileName) =>
    [
        new("userid", ZLV_Backend.userID.ToString(CultureInfo.InvariantCulture)),
        new("interview_id", GetInterviewQuestionResponseInstance.data.interview_id),
        new("question_id", CurrentQuestionId),
        new("recording_name", FileName),
    ];

    public override void ReloadPracticeInterviewScene() => Engine.Scenes.Load(ZLV_Backend.QTV_INTERVIEW);

    public override void GoToMainMenu() => Engine.Scenes.Load(ZLV_Backend.QTV_HOME);
}
