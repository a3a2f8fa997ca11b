/*
 * Fills the two dropdowns from which the user picks an interview. GetInterviewCetagories loads the
 * categories, from the run's cache or the server; OnCategorySelected then requests that category's
 * interviews, and OnSubCategorySelected reveals the control that leads to the instructions. Both
 * dropdowns start with a prompt, so a dropdown value is always one higher than the index into the
 * matching reply's data, and every lookup must subtract one.
 */
using System.Globalization;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.UI;

namespace Zelvora.App.Interview.Practice;

public sealed partial class InterviewPracticeManager
{
    public const string CategoryPrompt = "-- Category --";
    public const string SubCategoryPrompt = "-- Sub Category --";

    // Built at each exchange: the endpoint addresses are run-wide settings that may change while the app runs.
    public static ExchangeSpec CategorySpec => new()
    {
        Url = ZLV_Backend.GET_INTERVIEW_CATEGORY,
        RequestLabel = "#### GET CATAGORY REQUEST : ",
        ReplyLabel = "#### GET CATAGORY RESPONSE: ",
        KeptForOffline = true,
    };

    public static ExchangeSpec InterviewListSpec => new()
    {
        Url = ZLV_Backend.GET_INTERVIEW_LIST,
        RequestLabel = "#### GET INTERVIEW LIST REQUEST : ",
        ReplyLabel = "#### GET INTERVIEW LIST RESPONSE: ",
        KeptForOffline = true,
    };

    /// <summary>
    /// The invariant culture keeps the digits independent of the device's language.
    /// </summary>
    private static string UserId => ZLV_Backend.userID.ToString(CultureInfo.InvariantCulture);

    public void GetInterviewCetagories()
    {
        // The categories of an earlier visit serve for the whole run.
        if (ZLV_Backend.CATEGORIES_DATA.Length > 0
            && RecordJson.TryParse<GetInterviewCategoryResponse>(ZLV_Backend.CATEGORIES_DATA, out var cached))
        {
            // FillCategories reads this field, so it must be set first, here as in the exchange's
            // Store.
            GetInterviewCategoryResponseInstance = cached;
            InterviewSelectionScreen.SetActive(true);
            FillCategories();
            return;
        }

        ShowLoadingScreen();
        // Holds the raw reply text between two callbacks: OnReplyText fills it and OnTrue caches
        // it, so the text has to arrive before OnTrue runs.
        string body = "";
        StartStep(Exchange.Json(this, this, CategorySpec, null, new ExchangeBranches<GetInterviewCategoryResponse>
        {
            Store = r => GetInterviewCategoryResponseInstance = r,
            OnReplyText = text => body = text,
            OnTrue = _ =>
            {
                // Stored only after a good reply, so a failed one is never served from the cache
                // on a later visit.
                ZLV_Backend.CATEGORIES_DATA = body;
                InterviewSelectionScreen.SetActive(true);
                OpenNotification("Success", 2);
                FillCategories();
            },
            OnFalse = _ => OpenNotification(ExchangeSpec.Failed, 2, BannerTone.Error),
        }), "GetInterviewCetagoriesCo");
    }

    /// <summary>
    /// Rebuilds the list from nothing, so a repeated call adds no duplicates. Two categories give
    /// three entries: the prompt at 0, then data[0] at 1 and data[1] at 2.
    /// </summary>
    private void FillCategories()
    {
        Category_DropDown.ClearOptions();
        CategoryList.Clear();
        CategoryList.Add(CategoryPrompt);
        CategoryList.AddRange(GetInterviewCategoryResponseInstance.data.Select(c => c.name));
        Category_DropDown.AddOptions(CategoryList);
    }

    public void OnCategorySelected()
    {
        // Emptied before the request, so the interviews of the category chosen before cannot be
        // picked while the new list loads.
        Sub_Category_DropDown.ClearOptions();
        SubCategoryList.Clear();
        int value = Category_DropDown.Value;
        // The prompt, or a value beyond the loaded categories, has no interviews to ask for; the
        // second dropdown is hidden instead. With two categories, values 1 and 2 pass.
        if (value == 0 || value > GetInterviewCategoryResponseInstance.data.Length)
        {
            Sub_Category_DropDown.Owner.SetActive(false);
            return;
        }

        ShowLoadingScreen();
        // The request object is reused for each selection. All three fields are overwritten and
        // serialized at once, so a later selection does not alter a request already built.
        GetInterviewListRequestInstance.userid = UserId;
        GetInterviewListRequestInstance.category_id = GetInterviewCategoryResponseInstance.data[value - 1].id;
        GetInterviewListRequestInstance.type = ZLV_Backend.INTERVIEW_TYPE;
        StartStep(Exchange.Json(this, this, InterviewListSpec, RecordJson.Serialize(GetInterviewListRequestInstance), new ExchangeBranches<GetInterviewListResponse>
        {
            Store = r => GetInterviewListResponseInstance = r,
            OnTrue = r =>
            {
                OpenNotification("Success", 2);
                // Shown again here because choosing the category prompt hides it.
                Sub_Category_DropDown.Owner.SetActive(true);
                SubCategoryList.Add(SubCategoryPrompt);
                SubCategoryList.AddRange(r.data.Select(i => i.name));
                Sub_Category_DropDown.AddOptions(SubCategoryList);
            },
        }), "GetInterviewListCo");
    }

    /// <summary>
    /// Value 0 is the prompt, so the control appears only for a real interview.
    /// </summary>
    public void OnSubCategorySelected() => GoForInterview.SetActive(Sub_Category_DropDown.Value != 0);

    /// <summary>
    /// Checks the category first, as the sub categories depend on it, and reports only the first
    /// missing choice.
    /// </summary>
    public void OnClickGoForInterview()
    {
        if (Category_DropDown.Value == 0) OpenNotification("Select category", 2, BannerTone.Error);
        else if (Sub_Category_DropDown.Value == 0) OpenNotification("Select sub category", 2, BannerTone.Error);
        else InstructionScreen.SetActive(true);
    }

    /// <summary>Leaves the instructions for the selection again.</summary>
    public void CloseInstructions() => InstructionScreen.SetActive(false);
}
