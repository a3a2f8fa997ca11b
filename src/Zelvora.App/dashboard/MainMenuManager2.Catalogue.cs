/*
 * Fills two dependent dropdowns for sharing an interview: GetInterviewCetagories shows the
 * categories, from cached text or by a request, and choosing one requests its interviews. Both
 * lists start with a prompt at index 0, so a dropdown value v stands for element v - 1 of the
 * stored reply. The categories must therefore be stored before OnCategorySelected looks up an id.
 * A new choice empties the short link, because OnClickGenerateAndShareButton shares a non-empty
 * one again instead of making another.
 */
using System.Collections;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.UI;

namespace Zelvora.App.Accounts;

/// <summary>The interview catalogue on the interview-sharing screen: categories from the server, cached for the run, and the interviews of each.</summary>
public partial class MainMenuManager2
{
    public const string CategoryPrompt = "-- Category --";
    public const string SubCategoryPrompt = "-- Sub Category --";
    public const string CategoryRequestLabel = "#### GET CATAGORY REQUEST : ";
    public const string CategoryResponseLabel = "#### GET CATAGORY RESPONSE: ";
    public const string InterviewListRequestLabel = "#### GET INTERVIEW LIST REQUEST : ";
    public const string InterviewListResponseLabel = "#### GET INTERVIEW LIST RESPONSE: ";

    public SceneObject ShareVideoLinkScreen = null!;
    public SceneObject InterviewSelectionScreen = null!;
    public Dropdown Category_DropDown = null!;
    public Dropdown Sub_Category_DropDown = null!;
    public Button GenerateAndShareButton = null!;
    public List<string> CategoryList = new();
    public List<string> SubCategoryList = new();
    public GetInterviewCategoryResponse GetInterviewCategoryResponseInstance = new();
    public GetInterviewListRequest GetInterviewListRequestInstance = new();
    public GetInterviewListResponse GetInterviewListResponseInstance = new();
    public DynamicLink_Response DynamicLink_Response_Instance = new();

    // The reply text as received, which is what the cache keeps (not a re-serialisation of the parsed record).
    private string _lastCategoryText = "";

    public void GetInterviewCetagories()
    {
        GenerateAndShareButton.Owner.SetActive(false);
        Sub_Category_DropDown.Owner.SetActive(false);
        DynamicLink_Response_Instance.shortLink = "";
        ShareVideoLinkScreen.SetActive(true);
        // Non-empty text counts as a cached reply and skips the request, so categories changed on
        // the server do not show while it is held.
        if (ZLV_Backend.CATEGORIES_DATA.Length == 0)
        {
            ShowLoadingScreen();
            StartStep(GetInterviewCetagoriesCo(), nameof(GetInterviewCetagoriesCo));
            return;
        }
        // Parsing puts the cached categories back into the instance that ShowCategories and the id
        // lookup in OnCategorySelected both read.
        GetInterviewCategoryResponseInstance = RecordJson.Parse<GetInterviewCategoryResponse>(ZLV_Backend.CATEGORIES_DATA);
        ShowCategories();
    }

    /// <summary>
    /// Just the true branch writes the cache, so after a refusal with nothing cached the next
    /// opening of the screen asks the server again.
    /// </summary>
    public IEnumerator GetInterviewCetagoriesCo()
        => Exchange.Json(this, this, CatalogueSpec(ZLV_Backend.GET_INTERVIEW_CATEGORY, CategoryRequestLabel, CategoryResponseLabel), null,
            new ExchangeBranches<GetInterviewCategoryResponse>
            {
                Store = reply => GetInterviewCategoryResponseInstance = reply,
                OnReplyText = text => _lastCategoryText = text,
                OnTrue = _ =>
                {
                    // Relies on OnReplyText having run for this same reply; otherwise an earlier
                    // text would be cached.
                    ZLV_Backend.CATEGORIES_DATA = _lastCategoryText;
                    OpenNotification("Success", 2);
                    ShowCategories();
                },
                OnFalse = _ => OpenNotification(ExchangeSpec.Failed, 2, BannerTone.Error),
            });

    public void OnCategorySelected()
    {
        Sub_Category_DropDown.ClearOptions();
        SubCategoryList.Clear();
        DynamicLink_Response_Instance.shortLink = "";
        int v = Category_DropDown.Value;
        if (v == 0)
        {
            Sub_Category_DropDown.Owner.SetActive(false);
            return;
        }
        ShowLoadingScreen();
        GetInterviewListRequestInstance.userid = ZLV_Backend.userID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The prompt takes index 0, so the third entry gives v = 2 and the id of data[1]. The v ==
        // 0 return above keeps the index from becoming -1.
        GetInterviewListRequestInstance.category_id = GetInterviewCategoryResponseInstance.data[v - 1].id;
        GetInterviewListRequestInstance.type = "0";
        StartStep(GetInterviewListCo(RecordJson.Serialize(GetInterviewListRequestInstance)), nameof(GetInterviewListCo));
    }

    /// <summary>
    /// There is no OnFalse here, so on a refusal this method leaves the sub category dropdown as
    /// OnCategorySelected left it, without options.
    /// </summary>
    public IEnumerator GetInterviewListCo(string Bodyjson)
        => Exchange.Json(this, this, CatalogueSpec(ZLV_Backend.GET_INTERVIEW_LIST, InterviewListRequestLabel, InterviewListResponseLabel), Bodyjson,
            new ExchangeBranches<GetInterviewListResponse>
            {
                Store = reply => GetInterviewListResponseInstance = reply,
                OnTrue = reply =>
                {
                    OpenNotification("Success", 1);
                    Sub_Category_DropDown.Owner.SetActive(true);
                    Sub_Category_DropDown.ClearOptions();
                    SubCategoryList.Clear();
                    SubCategoryList.Add(SubCategoryPrompt);
                    // Names follow the reply's order behind the prompt, because the share handler
                    // reads data[value - 1]: two interviews make three options, and value 2 is
                    // data[1]. Sorting or filtering here would link to the wrong interview.
                    SubCategoryList.AddRange(reply.data.Select(i => i.name));
                    Sub_Category_DropDown.SetOptions(SubCategoryList);
                },
            });

    public void OnSubCategorySelected()
    {
        // The link belongs to the interview chosen before; kept, it would be shared for the new
        // one.
        DynamicLink_Response_Instance.shortLink = "";
        GenerateAndShareButton.Owner.SetActive(Sub_Category_DropDown.Value != 0);
    }

    /// <summary>
    /// The cached categories stay, so reopening the screen can rebuild its list without a request.
    /// </summary>
    public void BackFromGenerateLink()
    {
        DashboardScreen.SetActive(true);
        GenerateAndShareButton.Owner.SetActive(false);
        Sub_Category_DropDown.Owner.SetActive(false);
        DynamicLink_Response_Instance.shortLink = "";
    }

    /// <summary>
    /// Needs GetInterviewCategoryResponseInstance to be set first. The list is cleared and
    /// refilled, so repeated openings do not add names twice; with no categories it holds just the
    /// prompt.
    /// </summary>
    private void ShowCategories()
    {
        InterviewSelectionScreen.SetActive(true);
        Category_DropDown.Owner.SetActive(true);
        Category_DropDown.ClearOptions();
        CategoryList.Clear();
        CategoryList.Add(CategoryPrompt);
        CategoryList.AddRange(GetInterviewCategoryResponseInstance.data.Select(c => c.name));
        Category_DropDown.SetOptions(CategoryList);
    }

    /// <summary>
    /// Job search, applying and short links use this spec directly, without KeptForOffline;
    /// CatalogueSpec adds that to a copy.
    /// </summary>
    private static ExchangeSpec DashboardSpec(string url, string requestLabel, string replyLabel)
        => new() { Url = url, RequestLabel = requestLabel, ReplyLabel = replyLabel };

    // The catalogue answers from its last good reply while the server cannot be reached, so known interviews stay open.
    private static ExchangeSpec CatalogueSpec(string url, string requestLabel, string replyLabel)
        => DashboardSpec(url, requestLabel, replyLabel) with { KeptForOffline = true };
}
