/*
 * Sends the user's typed comment to the server as JSON, and hands the other support actions to the
 * browser, the share sheet or the engine. SendFeedback fills one shared request object from the
 * input and the last user reply, then starts SendFeedbackCo as a step, which stores the answer and
 * shows its outcome. It reads the user's id, name and email from Refresh_User_Response_Instance,
 * so that reply must hold its data first. The remaining actions look up their platform service at
 * each call and keep no state.
 */
using System.Collections;
using System.Net;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Net;
using Zelvora.Platform.Share;
using Zelvora.Platform.SystemInfo;

namespace Zelvora.App.Accounts;

/// <summary>Feedback, the support mail, the invitation, the information pages and leaving the app.</summary>
public partial class MainMenuManager2
{
    public const string FeedbackRequestLabel = "#### FEEDBACK REQUEST : ";
    public const string FeedbackResponseLabel = "#### FEEDBACK RESPONSE: ";
    public const string SupportSubjectStart = "Support - Zelvora User - ";

    public static string SUPPORT_EMAIL = "support@zelvora.app";
    /// <summary>
    /// Read once, when the class's static fields are initialised; a later change of the build
    /// settings does not reach it.
    /// </summary>
    public static string WEBSITE_URL = BuildSettings.Current.WebSite;

    public InputField Comment_Input = null!;

    /// <summary>The sign on the feedback page that the last comment reached the server, beside the banner.</summary>
    public SceneObject? FeedbackSentNote;
    public Text? FeedbackSentText;
    public Feedback_Request Feedback_Request_Instance = new();
    public Feedback_Response Feedback_Response_Instance = new();

    public void SendFeedback()
    {
        // An empty comment ends here, before the loading screen is raised or the request object is
        // touched.
        if (Comment_Input.Text.Length == 0)
        {
            OpenNotification("Please write your comment", 2, BannerTone.Error);
            return;
        }
        var user = Refresh_User_Response_Instance.data;
        Feedback_Request_Instance.comments = Comment_Input.Text;
        Feedback_Request_Instance.userid = user.id;
        Feedback_Request_Instance.name = user.name;
        Feedback_Request_Instance.email = user.email;
        ShowLoadingScreen();
        // The body becomes a string before the step starts, so refilling the shared request object
        // later cannot alter a comment already on its way.
        StartStep(SendFeedbackCo(RecordJson.Serialize(Feedback_Request_Instance)), nameof(SendFeedbackCo));
    }

    public IEnumerator SendFeedbackCo(string Bodyjson)
        => Exchange.Json(this, this, DashboardSpec(ZLV_Backend.FEEDBACK, FeedbackRequestLabel, FeedbackResponseLabel), Bodyjson,
            new ExchangeBranches<Feedback_Response>
            {
                Store = reply => Feedback_Response_Instance = reply,
                OnTrue = reply =>
                {
                    OpenNotification(reply.message, 2);
                    // The text is set before the note is switched on, so the note appears with
                    // this reply's message; a scene without either part shows only the banner.
                    if (FeedbackSentText != null) FeedbackSentText.Value = reply.message;
                    FeedbackSentNote?.SetActive(true);
                },
                OnFalse = _ => OpenNotification("Failed", 2, BannerTone.Error),
            });

    public void SendMail()
    {
        var platform = Engine.Services.Get<IPlatformInfo>();
        var subject = SupportSubjectStart + platform.PlatformName + " ( " + platform.OperatingSystemDescription + " ) ";
        // Only the subject is escaped, because its spaces would break the address: "Support -
        // Zelvora" goes out as "Support%20-%20Zelvora".
        Engine.Services.Get<IBrowserOpener>().OpenOrShow(Engine, "mailto:" + SUPPORT_EMAIL + "?subject=" + MyEscapeURL(subject));
    }

    /// <summary>Form encoding with every space as "%20": mail apps show a "+" as it stands.</summary>
    public static string MyEscapeURL(string url) => WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);

    public void InvitePeers()
        => Engine.Services.Get<IShareSheet>().Share(new ShareRequest("Zelvora", ZLV_Backend.VIDEO_CV_TEXT + " \n " + ZLV_Backend.VIDEO_CV_DEEPLINK));

    public void OpenPrivacyPolicyPage() => Engine.Services.Get<IBrowserOpener>().OpenOrShow(Engine, ZLV_Backend.PRIVACY_POLICY);

    public void OpenWebsite() => Engine.Services.Get<IBrowserOpener>().OpenOrShow(Engine, WEBSITE_URL);

    public void QuitTheApp() => Engine.Quit();
}
