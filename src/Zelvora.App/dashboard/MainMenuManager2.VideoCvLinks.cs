using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Net;
using Zelvora.Platform.Share;

namespace Zelvora.App.Accounts;

/// <summary>The user's own video CV links, as the server keeps them in the details: shown, opened and shared.</summary>
public partial class MainMenuManager2
{
    public const string YouTubeLinkType = "YouTube";

    public SceneObject VideoCVShareScreen = null!;

    /// <summary>Row 0 the video CV link, row 1 the YouTube link; child 1 of each row is the text showing the link.</summary>
    public SceneObject VideoCVShareGroup = null!;

    public SceneObject NoVideoScreen = null!;

    /// <summary>Under the rows: says the links lead to this computer only, when they do.</summary>
    public Text VideoCVLinksNote = null!;

    private Refresh_User_Response_data_cv_details Cv => Refresh_User_Response_Instance.data.cv_details;

    public void ShareUploadedVideoCV()
    {
        var cv = Cv;
        if (string.IsNullOrEmpty(cv.cv_sharable_url))
        {
            NoVideoScreen.SetActive(true);
        }
        else
        {
            VideoCVShareScreen.SetActive(true);
            LinkText(0).Value = cv.cv_sharable_url;
        }

        var youTube = VideoCVShareGroup.GetChild(1);
        if (string.IsNullOrEmpty(cv.cv_sharable_youtube_url))
        {
            youTube.SetActive(false);
        }
        else
        {
            youTube.SetActive(true);
            LinkText(1).Value = cv.cv_sharable_youtube_url;
        }
        VideoCVLinksNote.Owner.SetActive(LocalOnlyLinks.IsLocalOnly(cv.cv_sharable_url ?? ""));
    }

    public void OpenVideoCV_URL(string LinkType)
    {
        var cv = Cv;
        var link = LinkType == YouTubeLinkType ? cv.cv_sharable_youtube_url : cv.cv_sharable_url;
        Engine.Services.Get<IBrowserOpener>().OpenOrShow(Engine, link ?? "");
    }

    public void ShareVideoCV(string LinkType)
    {
        var cv = Cv;
        // The video CV link decides, even for the YouTube link: without a video CV there is nothing to share.
        if (string.IsNullOrEmpty(cv.cv_sharable_url))
        {
            NoVideoCVPanel.Open();
            return;
        }
        var link = LinkType == YouTubeLinkType ? cv.cv_sharable_youtube_url : cv.cv_sharable_url;
        Engine.Services.Get<IShareSheet>().Share(new ShareRequest("Zelvora", link ?? ""));
    }

    private Text LinkText(int row) => VideoCVShareGroup.GetChild(row).GetChild(1).GetComponent<Text>()!;
}
