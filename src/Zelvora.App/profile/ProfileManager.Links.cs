/*
 * Runs the two profile exchanges that do not carry the career form: renaming the shareable video
 * CV link and fetching the user's details again. Each starts by showing the loading screen, fills
 * a request object, serialises it and starts a step that hands Exchange.Json the address, the log
 * labels and the reply callbacks. Both act on the details the main menu holds: a new link changes
 * one field of the record, while a reload swaps the whole reply, so a record read through Cv
 * before a reload is the old one afterwards.
 */
using System.Collections;
using System.Globalization;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.UI;

namespace Zelvora.App.Profile;

public sealed partial class ProfileManager
{
    public const string PersonalizeRequestLabel = "#### PERSONALIZE REQUEST : ";
    public const string PersonalizeResponseLabel = "#### PERSONALIZE RESPONSE: ";
    public const string UserDetailRequestLabel = "#### USER DETAIL REQUEST : ";
    public const string UserDetailResponseLabel = "#### USER DETAIL RESPONSE: ";

    /// <summary>The personalised-link window, or the no-video-CV window while there is nothing to link to.</summary>
    public void OpenPersonalizeURLPopUp()
    {
        if (Cv.cv_sharable_url.Length == 0) Menu.NoVideoCVPanel.Open();
        else PersonaliseURLPopUp.Open();
    }

    /// <summary>
    /// Used when the view opens and again after a link is renamed. The note is switched on every
    /// call, not just turned on, so it disappears when a local link gives way to another.
    /// </summary>
    private void ShowVideoCvLink(string link)
    {
        Profile_VideoCV.Value = link.Length > 0 ? link : NoVideoCv;
        Profile_VideoCVNote.Owner.SetActive(Zelvora.Platform.Share.LocalOnlyLinks.IsLocalOnly(link));
    }

    public void PersonalizeURL()
    {
        // Tested before the loading screen is shown, so this early return leaves nothing to hide.
        if (url_name.Text.Length == 0)
        {
            Menu.OpenNotification("Please enter URL Name", 2, BannerTone.Error);
            return;
        }
        Menu.ShowLoadingScreen();
        PersonalizeURL_Request_Instance.cv_id = Cv.id;
        PersonalizeURL_Request_Instance.edited_share_url = url_name.Text;
        StartStep(PersonalizeURLCo(RecordJson.Serialize(PersonalizeURL_Request_Instance)), nameof(PersonalizeURLCo));
    }

    public IEnumerator PersonalizeURLCo(string Bodyjson)
    {
        var overlay = Menu;
        var spec = new ExchangeSpec { Url = ZLV_Backend.PERSONALISE_URL, RequestLabel = PersonalizeRequestLabel, ReplyLabel = PersonalizeResponseLabel };
        return Exchange.Json(this, overlay, spec, Bodyjson, new ExchangeBranches<PersonalizeURL_Response>
        {
            Store = reply => PersonalizeURL_Response_Instance = reply,
            OnTrue = reply =>
            {
                // The record is changed along with the text on screen, because OpenProfileScreen
                // redraws from the record and would bring the old link back.
                Cv.cv_sharable_url = reply.data;
                ShowVideoCvLink(reply.data);
                overlay.OpenNotification(reply.message, 2);
                PersonaliseURLPopUp.Close();
            },
        });
    }

    /// <summary>Asks the server for the user's details again; the held details are replaced by its reply.</summary>
    public void GetUserDetails()
    {
        var menu = Menu;
        menu.ShowLoadingScreen();
        menu.Refresh_User_Request_Instance.userid = ZLV_Backend.userID.ToString(CultureInfo.InvariantCulture);
        StartStep(GetUserDetailsCo(RecordJson.Serialize(menu.Refresh_User_Request_Instance)), nameof(GetUserDetailsCo));
    }

    public IEnumerator GetUserDetailsCo(string Bodyjson)
    {
        var menu = Menu;
        var spec = new ExchangeSpec
        {
            Url = ZLV_Backend.REFRESH_USER,
            RequestLabel = UserDetailRequestLabel,
            ReplyLabel = UserDetailResponseLabel,
            FailureMessage = "Server Error.",
        };
        return Exchange.Json(this, menu, spec, Bodyjson, new ExchangeBranches<Refresh_User_Response>
        {
            // Only the details themselves replace the held ones: a refusal carries none, and taking it would empty the
            // profile and the dashboard until the next sign-in.
            OnTrue = reply =>
            {
                // Must come before the redraw below: OpenProfileScreen reads through Cv, which
                // follows this reference.
                menu.Refresh_User_Response_Instance = reply;
                menu.OpenNotification("Success.", 2);
                // The view on screen shows what was just fetched.
                if (ProfileScreen.ActiveSelf) OpenProfileScreen();
            },
            OnFalse = _ => menu.OpenNotification("Failed.", 2, BannerTone.Error),
            OnOther = _ => menu.HideLoadingScreen(),
        });
    }
}
