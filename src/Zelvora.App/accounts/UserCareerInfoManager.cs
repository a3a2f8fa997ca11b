/*
 * Collects name, email, category, city and country in a form and posts them as one profile update.
 * CheckAndOpenBasicDetails fills in the known name and email and opens the form, and AddBasicInfo
 * checks the fields and starts AddBasicInfo_Co with the serialized request. When the reply
 * succeeds, ApplySavedData reads the same form fields again and writes them into the user record
 * held by the main menu, then the form closes. That record and the overlay both come through Menu,
 * which throws when there is no main menu instance.
 */
using System.Collections;
using System.Globalization;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Accounts;

/// <summary>
/// The first-run career basics prompt: asked once after a sign-in when the user has no job category yet, saved to
/// the career profile and copied into the user details the main menu holds. Its messages use the main menu's overlay.
/// </summary>
public sealed class UserCareerInfoManager : Behaviour
{
    public const string CheckLogLabel = "MainMenu : ";
    public const string RequestLabel = "#### Update CV Detail REQUEST : ";
    public const string ResponseLabel = "#### Update CV Detail RESPONSE: ";

    public static UserCareerInfoManager? Instance;

    public SceneObject AddProfileBasicData = null!;
    public InputField ProfileInfo_Name = null!;
    public InputField ProfileInfo_Email = null!;
    public Dropdown ProfileInfo_Category = null!;
    public Dropdown ProfileInfo_Country = null!;
    public InputField ProfileInfo_City = null!;
    public Update_CV_Profile_Request Update_CV_Profile_RequestInstance = new();
    public Update_CV_Profile_Response Update_CV_Profile_ResponseInstance = new();

    private static MainMenuManager2 Menu => MainMenuManager2.Instance ?? throw new InvalidOperationException("The career basics prompt lives in the main menu scene.");

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so a late destroy cannot wipe out
        // a newer instance that has already woken.
        if (Instance == this) Instance = null;
    }

    public void CheckAndOpenBasicDetails()
    {
        var user = Menu.Refresh_User_Response_Instance.data;
        Engine.Log.Info(CheckLogLabel + user.cv_details.category_id);
        // Only the category decides: a user who has one but lacks a city is not asked.
        if (user.cv_details.category_id.Length > 0) return;
        // The held CV details take the name and email before any save, so they keep them even if
        // the user skips.
        user.cv_details.name = user.name;
        user.cv_details.email = user.email;
        ProfileInfo_Name.Text = user.name;
        ProfileInfo_Email.Text = user.email;
        AddProfileBasicData.SetActive(true);
    }

    public void SkipAddingInfo() => AddProfileBasicData.SetActive(false);

    public void AddBasicInfo()
    {
        var name = ProfileInfo_Name.Text;
        var email = ProfileInfo_Email.Text;
        // The first failing check wins, so each press shows one message: with category 0 and an
        // empty city, only "Please Select Category" appears. Value 0 in a dropdown counts as no
        // choice.
        var refusal = name.Length == 0 ? "Please Enter Name"
            : email.Length == 0 ? "Please Enter email"
            : !MainMenuManager2.validateEmail(email) ? "Please Enter valid email"
            : ProfileInfo_Category.Value == 0 ? "Please Select Category"
            : ProfileInfo_City.Text.Length == 0 ? "Please Enter City"
            : ProfileInfo_Country.Value == 0 ? "Please Select Country"
            : null;
        if (refusal != null)
        {
            Menu.OpenNotification(refusal, 2, BannerTone.Error);
            return;
        }
        var request = Update_CV_Profile_RequestInstance;
        request.userid = ZLV_Backend.userID;
        request.name = name;
        request.email = email;
        // The dropdown's Value is sent as the id with no lookup, so 3 goes out as 3.
        request.category_id = ProfileInfo_Category.Value;
        request.country_id = ProfileInfo_Country.Value;
        request.city = ProfileInfo_City.Text;
        Menu.ShowLoadingScreen();
        StartStep(AddBasicInfo_Co(RecordJson.Serialize(request)), nameof(AddBasicInfo_Co));
    }

    /// <summary>The save; a refusal shows "Server Error" rather than the server's words, and the prompt stays open.</summary>
    public IEnumerator AddBasicInfo_Co(string Bodyjson)
    {
        var spec = new ExchangeSpec { Url = ZLV_Backend.UPDATE_CV_PROFILE, RequestLabel = RequestLabel, ReplyLabel = ResponseLabel };
        // Read once, so the exchange and its banners share one menu object. With no yield in this
        // method, the lookup runs at the call itself.
        var overlay = Menu;
        return Exchange.Json(this, overlay, spec, Bodyjson, new ExchangeBranches<Update_CV_Profile_Response>
        {
            Store = reply => Update_CV_Profile_ResponseInstance = reply,
            OnTrue = _ =>
            {
                overlay.OpenNotification("Success", 2);
                ApplySavedData();
                SkipAddingInfo();
            },
            OnFalse = _ => overlay.OpenNotification(ExchangeSpec.ServerError, 2, BannerTone.Error),
        });
    }

    /// <summary>Copies the answers into the held details, so the profile and dashboard show them without asking the server.</summary>
    public void ApplySavedData()
    {
        var cv = Menu.Refresh_User_Response_Instance.data.cv_details;
        // A category of 3 is stored as "3"; being non-empty, it makes CheckAndOpenBasicDetails
        // return early from now on.
        cv.category_id = ProfileInfo_Category.Value.ToString(CultureInfo.InvariantCulture);
        cv.category_name = ProfileInfo_Category.ValueText ?? "";
        cv.name = ProfileInfo_Name.Text;
        cv.email = ProfileInfo_Email.Text;
        cv.city = ProfileInfo_City.Text;
        cv.country_name = ProfileInfo_Country.ValueText ?? "";
    }
}
