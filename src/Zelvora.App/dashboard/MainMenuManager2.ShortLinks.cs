using System.Collections;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.UI;
using Zelvora.Platform.Share;

namespace Zelvora.App.Accounts;

/// <summary>A short link to the chosen interview, made once per choice and shared at each press.</summary>
public partial class MainMenuManager2
{
    public const string DeepLinkRequestLabel = "#### GENERATE DEEPLINK REQUEST : ";
    public const string DeepLinkResponseLabel = "#### GENERATE DEEPLINK RESPONSE: ";
    public const string AppId = "com.zlv.android";
    public const string VideoCvInterviewId = "340";
    public const string VideoCvLinkPart = "2";

    public DynamicLink_Request DynamicLink_Request_Instance = new();

    /// <summary>On the interview-sharing screen: says its links lead to this computer only, when they do.</summary>
    public Text ShareInterviewLinkNote = null!;

    /// <summary>The interview link: the prefix, the interview id, "/", then "2" for the video CV interview, else its category id.</summary>
    public static string InterviewLink(GetInterviewListResponseData interview)
        => ZLV_Backend.INTERVIEW_LINK_PREFIX + interview.id + "/" + (interview.id == VideoCvInterviewId ? VideoCvLinkPart : interview.category.id);

    public void OnClickGenerateAndShareButton()
    {
        if (!string.IsNullOrEmpty(DynamicLink_Response_Instance.shortLink))
        {
            ShareGeneratedLink();
            return;
        }
        if (Category_DropDown.Value == 0)
        {
            OpenNotification("Select category", 2, BannerTone.Error);
            return;
        }
        if (Sub_Category_DropDown.Value == 0)
        {
            OpenNotification("Select sub category", 2, BannerTone.Error);
            return;
        }
        OpenNotification("Generating link..", 2);
        var interview = GetInterviewListResponseInstance.data[Sub_Category_DropDown.Value - 1];
        var info = DynamicLink_Request_Instance.dynamicLinkInfo;
        info.link = InterviewLink(interview);
        info.socialMetaTagInfo.socialDescription = interview.name;
        info.domainUriPrefix = ZLV_Backend.DYNAMIC_LINK_DOMAIN;
        info.androidInfo.androidPackageName = AppId;
        info.iosInfo.iosBundleId = AppId;
        info.socialMetaTagInfo.socialTitle = "Zelvora";
        info.socialMetaTagInfo.socialImageLink = ZLV_Backend.SHARE_IMAGE_URL;
        StartStep(GenerateDymanicLinkCo(RecordJson.Serialize(DynamicLink_Request_Instance)), nameof(GenerateDymanicLinkCo));
    }

    public IEnumerator GenerateDymanicLinkCo(string Bodyjson)
        => Exchange.Json(this, this, DashboardSpec(ZLV_Backend.GENERATE_DYNAMIC_LINK, DeepLinkRequestLabel, DeepLinkResponseLabel), Bodyjson,
            new ExchangeBranches<DynamicLink_Response>
            {
                Store = reply => DynamicLink_Response_Instance = reply,
                // The service's reply has no result member: a short link is its success, anything else (its error reply) says nothing.
                Classify = reply => string.IsNullOrEmpty(reply.shortLink) ? ReplyKind.Other : ReplyKind.True,
                OnTrue = _ =>
                {
                    OpenNotification("Sharing link..", 2);
                    ShareGeneratedLink();
                },
            });

    public void ShareGeneratedLink()
    {
        ShareInterviewLinkNote.Owner.SetActive(LocalOnlyLinks.IsLocalOnly(DynamicLink_Response_Instance.shortLink));
        Engine.Services.Get<IShareSheet>().Share(new ShareRequest("Zelvora", DynamicLink_Response_Instance.shortLink));
    }
}
