/*
 * Runs the career form that accompanies a video CV, from opening it to sending it.
 * OnClickUploadInterviewData fetches the categories, and their arrival swaps the review screen for
 * the form; choosing a category then fetches its sub categories. SubmitInterviewData runs the
 * checks and starts Upload_VideoCV_Co, which posts the Entries snapshot and returns to the review
 * screen. The drop-downs hold a prompt at index 0, so a selected index is one more than the
 * matching position in the reply's data. SetDropdownOptions has to fill the countries before the
 * form is used, and the last upload reply is kept to stop a second submission.
 */
using System.Collections;
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;
using Zelvora.Platform.Files;

namespace Zelvora.App.VideoCV;

public sealed partial class InterviewManagerNew
{
    public const string CategoryPrompt = "-- Category --";
    public const string SubCategoryPrompt = "-- Sub Category --";
    public const string CountryPrompt = "-- Country --";
    /// <summary>
    /// A position in Country_DropDown, not a country id: the prompt takes index 0, so 226 selects
    /// countries.data[225]. Reordering the country list changes which country is preselected.
    /// </summary>
    public const int DefaultCountry = 226;
    public const string AlreadyUploadedMessage = "You have already uploaded this video CV.";
    public const string InternshipToggleName = "InternshipToggle";

    public SceneObject FormScreen = null!;
    public Dropdown Category_DropDown = null!;
    public Dropdown Sub_Category_DropDown = null!;
    public InputField Name_InputField = null!;
    public InputField Email_InputField = null!;
    public InputField Linkdin_InputField = null!;
    public InputField Skype_InputField = null!;
    public Dropdown Education_DropDown = null!;
    public Dropdown Experience_DropDown = null!;
    public InputField Skill_InputField = null!;
    public InputField CareerProfile_InputField = null!;
    public InputField City_InputField = null!;
    public Dropdown Country_DropDown = null!;
    public Dropdown Availability_DropDown = null!;
    public Toggle InternshipToggle = null!;
    public Toggle EmploymentToggle = null!;
    public Toggle FreelancerToggle = null!;
    /// <summary>
    /// Written by On_Available_for_Changed from the three toggles and sent as it stands; it is
    /// empty until that handler has run.
    /// </summary>
    public string Available_for = "";
    /// <summary>
    /// Null until a PDF has been loaded. No check asks for it, so the form can be sent without a
    /// document.
    /// </summary>
    public byte[]? CVBytes;
    public Text CVFileName = null!;
    public SceneObject FileDialogMask = null!;

    public List<string> CategoryList = new();
    public List<string> SubCategoryList = new();
    public GetInterviewCategoryResponse GetInterviewCategoryResponseInstance = new();
    public GetInterviewListRequest GetInterviewListRequestInstance = new();
    public GetInterviewListResponse GetInterviewListResponseInstance = new();
    public string CountryFile = CountryList.Json;
    public CountryInfoCollection CountryInfoCollectionInstance = new();
    /// <summary>
    /// Outlives the form: once its result is "true", OnClickUploadInterviewData refuses to open the
    /// form again in this scene.
    /// </summary>
    public UploadVideoCVResponse UploadVideoCVResponseInstance = new();

    public static ExchangeSpec CategorySpec => new()
    {
        Url = ZLV_Backend.GET_INTERVIEW_CATEGORY,
        RequestLabel = "#### GET CATAGORY REQUEST : ",
        ReplyLabel = "#### GET CATAGORY RESPONSE: ",
    };

    public static ExchangeSpec SubCategorySpec => new()
    {
        Url = ZLV_Backend.GET_INTERVIEW_LIST,
        RequestLabel = "#### GET SUB CATEGORY LIST REQUEST : ",
        ReplyLabel = "#### GET SUB CATEGORY LIST RESPONSE: ",
    };

    public static ExchangeSpec FormUploadSpec => new()
    {
        Url = ZLV_Backend.UPLOAD_VIEO_CV,
        ReplyLabel = "#### Upload Video CV Response : ",
    };

    /// <summary>The checks of the form in the order they are made, each with what it tells the user.</summary>
    private IEnumerable<(Func<bool> Fails, string Message)> Checks =>
    [
        (() => Category_DropDown.Value == 0, "Please Select Category"),
        (() => Name_InputField.Text.Length == 0, "Please Enter Name"),
        (() => Email_InputField.Text.Length == 0, "Please Enter email"),
        (() => !validateEmail(Email_InputField.Text), "Please Enter valid email"),
        (() => Education_DropDown.Value == 0, "Please Select Education"),
        (() => Experience_DropDown.Value == 0, "Please Select Experience"),
        (() => Skill_InputField.Text.Length == 0, "Please Enter Skills"),
        (() => City_InputField.Text.Length == 0, "Please Enter City"),
        (() => Country_DropDown.Value == 0, "Please Select Country"),
        (() => Availability_DropDown.Value == 0, "Please Select Availability"),
    ];

    public void OnClickUploadInterviewData()
    {
        _videoPlayer.Stop();
        if (UploadVideoCVResponseInstance.result == "true")
        {
            OpenNotification(AlreadyUploadedMessage, 4);
            return;
        }
        // Puts the country back to the default at each opening, without raising a change event; no
        // other field is reset here.
        Country_DropDown.SetValueWithoutNotify(DefaultCountry);
        ShowLoadingScreen();
        StartStep(GetInterviewCetagoriesCo(), nameof(GetInterviewCetagoriesCo));
    }

    public IEnumerator GetInterviewCetagoriesCo() => Exchange.Json(this, this, CategorySpec, null, new ExchangeBranches<GetInterviewCategoryResponse>
    {
        Store = r => GetInterviewCategoryResponseInstance = r,
        OnTrue = r =>
        {
            OpenNotification("Success", 2);
            // The old options go first, because a second opening would otherwise append the same
            // categories again.
            Category_DropDown.ClearOptions();
            CategoryList.Clear();
            CategoryList.Add(CategoryPrompt);
            CategoryList.AddRange(r.data.Select(c => c.name));
            Category_DropDown.AddOptions(CategoryList);
            // The screens change only after the categories are in, so a failed request leaves the
            // user on the review screen.
            VideoPlayerScreen.SetActive(false);
            FormScreen.SetActive(true);
        },
        OnFalse = _ => OpenNotification(ExchangeSpec.Failed, 2, BannerTone.Error),
    });

    /// <summary>
    /// Turns the chosen index into a category id and requests that category's sub categories. With
    /// five categories, index 3 reads data[2].id, while 0 is the prompt and anything above 5 has no
    /// entry.
    /// </summary>
    public void OnCategorySelected()
    {
        // Emptied before the request goes out, so the previous category's entries can't be picked
        // while the new ones load.
        Sub_Category_DropDown.ClearOptions();
        SubCategoryList.Clear();
        int index = Category_DropDown.Value;
        if (index == 0 || index > GetInterviewCategoryResponseInstance.data.Length)
        {
            // Hiding the drop-down also matters to the upload: Entries sends sub category 0 while
            // its owner is inactive.
            Sub_Category_DropDown.Owner.SetActive(false);
            return;
        }
        ShowLoadingScreen();
        GetInterviewListRequestInstance.userid = UserId;
        GetInterviewListRequestInstance.category_id = GetInterviewCategoryResponseInstance.data[index - 1].id;
        GetInterviewListRequestInstance.type = ZLV_Backend.INTERVIEW_TYPE;
        StartStep(GetInterviewListCo(RecordJson.Serialize(GetInterviewListRequestInstance)), nameof(GetInterviewListCo));
    }

    public IEnumerator GetInterviewListCo(string Bodyjson) => Exchange.Json(this, this, SubCategorySpec, Bodyjson, new ExchangeBranches<GetInterviewListResponse>
    {
        Store = r => GetInterviewListResponseInstance = r,
        OnTrue = r =>
        {
            OpenNotification("Success", 2);
            // Showing the owner makes Entries read the selected sub category instead of sending 0.
            Sub_Category_DropDown.Owner.SetActive(true);
            Sub_Category_DropDown.ClearOptions();
            SubCategoryList.Clear();
            SubCategoryList.Add(SubCategoryPrompt);
            SubCategoryList.AddRange(r.data.Select(i => i.name));
            Sub_Category_DropDown.AddOptions(SubCategoryList);
        },
    });

    /// <summary>
    /// Makes an internship exclude the other two choices: switching it on clears and locks them,
    /// and any other change unlocks them. While it is on, the locked toggles can't be clicked, so
    /// the else branch is normally reached by switching it off or by changing the others without
    /// it.
    /// </summary>
    public void On_Available_for_Changed(Toggle SelectedToggle)
    {
        if (SelectedToggle.Owner.Name == InternshipToggleName && SelectedToggle.IsOn)
        {
            // Cleared without notification, so that this handler isn't entered again for each
            // toggle it changes itself.
            EmploymentToggle.SetIsOnWithoutNotify(false);
            FreelancerToggle.SetIsOnWithoutNotify(false);
            EmploymentToggle.Interactable = false;
            FreelancerToggle.Interactable = false;
        }
        else
        {
            EmploymentToggle.Interactable = true;
            FreelancerToggle.Interactable = true;
        }
        // Computed last, from the toggles as the branch above left them; any earlier and a
        // just-cleared choice could still be included.
        Available_for = CareerFormBody.AvailableFor(InternshipToggle.IsOn, EmploymentToggle.IsOn, FreelancerToggle.IsOn);
        Engine.Log.Info("#### Available_for : " + Available_for);
    }

    public static bool validateEmail(string email) => EmailCheck.IsValid(email);

    /// <summary>
    /// Evaluates the checks lazily and stops at the first that fails, so the user sees one message
    /// at a time. Order counts: an empty email is reported as missing before validateEmail gets to
    /// judge it.
    /// </summary>
    public void SubmitInterviewData()
    {
        foreach (var (fails, message) in Checks)
        {
            if (!fails()) continue;
            OpenNotification(message, 2, BannerTone.Error);
            return;
        }
        Engine.Log.Info("#### VALID DATA ENTRY");
        ShowLoadingScreen();
        StartStep(Upload_VideoCV_Co(), nameof(Upload_VideoCV_Co));
    }

    /// <summary>The form as entered; the drop-downs' selected indexes and captions as the body sends them.</summary>
    public CareerFormEntries Entries => new()
    {
        UserId = UserId,
        Category = Category_DropDown.Value,
        SubCategory = Sub_Category_DropDown.Owner.ActiveSelf ? Math.Max(0, Sub_Category_DropDown.Value) : 0,
        CvBytes = CVBytes,
        Name = Name_InputField.Text,
        Email = Email_InputField.Text,
        Linkedin = Linkdin_InputField.Text,
        Skype = Skype_InputField.Text,
        Education = Education_DropDown.ValueText ?? "",
        Experience = Experience_DropDown.ValueText ?? "",
        Skills = Skill_InputField.Text,
        CareerProfile = CareerProfile_InputField.Text,
        City = City_InputField.Text,
        Availability = Availability_DropDown.Value,
        AvailableFor = Available_for,
        Country = Country_DropDown.Value,
    };

    /// <summary>
    /// Posts the form, stores the reply for the repeat guard and shows the reply's own message
    /// before returning to the review screen.
    /// </summary>
    public IEnumerator Upload_VideoCV_Co()
    {
        Engine.Log.Info("#### USER ID : " + UserId);
        yield return Exchange.Form<UploadVideoCVResponse>(this, this, FormUploadSpec, CareerFormBody.Build(Entries), null, reply =>
        {
            UploadVideoCVResponseInstance = reply;
            OpenNotification(reply.message, 3);
            FormScreen.SetActive(false);
            VideoPlayerScreen.SetActive(true);
        });
        // Reached after the exchange has ended. The one-second delay leaves the message readable
        // before the scene changes, and clearing the flag makes the automatic return happen once.
        if (ZLV_Backend.IsUploadFromDashboard)
        {
            Invoke(nameof(GoToMainMenu), 1);
            ZLV_Backend.IsUploadFromDashboard = false;
        }
    }

    /// <summary>
    /// An empty VideoLocalPath means the video was recorded in this scene, so there is a review
    /// screen to go back to. A stored video was handed straight to the upload, so cancelling leaves
    /// for the main menu, where GoToMainMenu clears the path. The back key comes here too while the
    /// form is open.
    /// </summary>
    public void CancelInterviewData()
    {
        if (ZLV_Backend.VideoLocalPath == "")
        {
            FormScreen.SetActive(false);
            VideoPlayerScreen.SetActive(true);
            return;
        }
        ZLV_Backend.IsUploadFromDashboard = false;
        GoToMainMenu();
    }

    /// <summary>
    /// Fills the country list from the built-in JSON. If that can't be parsed, the error is logged
    /// and the drop-down is left as it was.
    /// </summary>
    public void SetDropdownOptions()
    {
        if (!RecordJson.TryParse<CountryInfoCollection>(CountryFile, out var countries))
        {
            Engine.Log.Error("The country list is not a country collection.");
            return;
        }
        CountryInfoCollectionInstance = countries;
        Country_DropDown.ClearOptions();
        Country_DropDown.AddOptions([CountryPrompt, .. countries.data.Select(c => c.nicename)]);
        // Must follow AddOptions, since index 226 only has an entry once the countries are in the
        // list.
        Country_DropDown.SetValueWithoutNotify(DefaultCountry);
    }

    public void OpenPDFPicker()
    {
        // The mask doubles as the busy flag: while it is up, another click is ignored and Update
        // leaves the back key to the picker.
        if (FileDialogMask.ActiveSelf) return;
        StartStep(OpenPDFPickerCo(), nameof(OpenPDFPickerCo));
    }

    public static readonly FilePickRequest PdfPick = new("Load PDF File", "Load", [PdfDocument.Filter],
        [".lnk", ".tmp", ".zip", ".rar", ".exe", ".jpeg", ".jpg", ".png", ".mp4", ".mp3"]);

    public IEnumerator OpenPDFPickerCo()
    {
        FileDialogMask.SetActive(true);
        var pick = Engine.Services.Get<IFilePicker>().PickFileAsync(PdfPick);
        yield return pick;
        // Lowered before the outcome is examined, so a failed or cancelled pick can't leave the
        // picker and the back key blocked.
        FileDialogMask.SetActive(false);
        // Result is read only after success, as reading it from a faulted or cancelled task would
        // throw; both cases count as nothing chosen.
        var chosen = pick.IsCompletedSuccessfully ? pick.Result : FilePickResult.Cancelled("");
        Engine.Log.Info("#### FILE CHOSEN : " + (chosen.WasChosen ? "True" : "False"));
        if (!chosen.WasChosen) yield break;
        foreach (var path in chosen.Paths) Engine.Log.Info("#### LOADED FILE :" + path);

        // One document is attached at most: further paths are logged but not loaded.
        var first = chosen.Paths[0];
        var (document, refusal) = PdfDocument.Load(first, CareerFormFields.MaxResumeBytes);
        if (document == null)
        {
            // Refused before anything is sent; an earlier document stays attached.
            OpenNotification(refusal!, 3, BannerTone.Error);
            yield break;
        }
        // Keeps what follows the last slash: in "/home/a/cv.pdf" that slash is at 7, so the name
        // starts at 8. Without a slash, LastIndexOf gives -1 and the whole string is kept. Name
        // and bytes are both set only after a successful load, so they describe the same document.
        CVFileName.Value = first[(first.LastIndexOf('/') + 1)..];
        CVBytes = document.Bytes;
    }
}
