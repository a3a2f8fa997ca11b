/*
 * Sends the search form, turns the reply into cards and then fetches company logos one after
 * another. A true reply replaces SearchJobResponseInstance, from which ShowJobCards copies one
 * card per job and GetCompanyProfileCo takes the pictures, starting itself again for the next job.
 * Child 0 of JobElementContent is the card template and must stay first, as the logo of job i goes
 * to child i + 1. Clearing the cards also stops the logo chain, so it does not go on against a
 * replaced list.
 */
using System.Collections;
using System.Globalization;
using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.App.Scenes.MainMenu.Dashboard;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.Steps;
using Zelvora.Engine.UI;

namespace Zelvora.App.Accounts;

/// <summary>The job search: the form, the result cards copied from the list's hidden template, and the logos fetched one at a time.</summary>
public partial class MainMenuManager2
{
    public const string SearchJobRequestLabel = "#### Search Job REQUEST : ";
    public const string SearchJobResponseLabel = "#### Search Job RESPONSE: ";
    public const string Applied = "Applied";
    public const string Apply = "Apply";

    public SceneObject JobSearchScreen = null!;
    public Dropdown Country_DropDown = null!;
    public Dropdown JobTypeDropdown = null!;
    public InputField LocationInput = null!;
    public InputField SkillsInput = null!;
    public SceneObject JobListScreen = null!;
    public SceneObject JobElementContent = null!;
    public SearchJobRequest SearchJobRequestInstance = new();
    public SearchJobResponse SearchJobResponseInstance = new();
    /// <summary>
    /// Index in the kept result of the job whose logo is being fetched; StartLogoChain sets it back
    /// to 0.
    /// </summary>
    public int DownloadCounter;

    /// <summary>
    /// The newest step of the chain. Each step starts the next one, so the handle must be replaced
    /// each time for StopStep to reach the running one.
    /// </summary>
    private StepHandle? _logoChain;

    public void OpenJobSearchScreen() => JobSearchScreen.SetActive(true);

    public void CloseJobSearchScreen() => DashboardScreen.SetActive(true);

    public void SearchJob()
    {
        SearchJobRequestInstance.userid = ZLV_Backend.userID.ToString(CultureInfo.InvariantCulture);
        SearchJobRequestInstance.country_id = OptionId(Country_DropDown);
        SearchJobRequestInstance.location = LocationInput.Text;
        SearchJobRequestInstance.skills = SkillsInput.Text;
        SearchJobRequestInstance.job_type = OptionId(JobTypeDropdown);
        ShowLoadingScreen();
        StartStep(SearchJobCo(RecordJson.Serialize(SearchJobRequestInstance)), nameof(SearchJobCo));
    }

    public IEnumerator SearchJobCo(string Bodyjson)
        => Exchange.Json(this, this, DashboardSpec(ZLV_Backend.SEARCH_JOB, SearchJobRequestLabel, SearchJobResponseLabel), Bodyjson,
            new ExchangeBranches<SearchJobResponse>
            {
                // A refusal leaves the cards up, so the kept list stays the one they show.
                OnFalse = _ => OpenNotification("Failed", 2, BannerTone.Error),
                OnTrue = reply =>
                {
                    // Must come before ShowJobCards and StartLogoChain, which read the jobs from
                    // this field and not from the reply.
                    SearchJobResponseInstance = reply;
                    OpenNotification(reply.message, 2);
                    JobListScreen.SetActive(true);
                    ShowJobCards();
                    if (reply.data.Length > 0) StartLogoChain();
                },
            });

    public IEnumerator GetCompanyProfileCo()
    {
        var jobs = SearchJobResponseInstance.data;
        if (DownloadCounter >= jobs.Length) yield break;
        var job = jobs[DownloadCounter];
        if (job.user_profile_image.Length > 0)
        {
            var picture = new RemotePicture();
            yield return picture.Fetch(Engine, job.user_profile_image);
            if (picture.Texture != null)
            {
                // Also kept on the job, so ViewJob can show the logo without fetching it again.
                job.user_profile_sprite = picture.Texture;
                // The template is child 0, so the logo of job 0 goes to child 1; the count check
                // skips a card that is not there.
                if (DownloadCounter + 1 < JobElementContent.ChildCount) JobCardTemplate.ShowLogo(JobElementContent.GetChild(DownloadCounter + 1), picture.Texture);
            }
            else Engine.Log.Warning($"Company logo of job {job.id} could not be shown ({picture.Problem}); going on with the next.");
        }
        // A missing or broken logo does not hold up the rest of the list.
        if (DownloadCounter < jobs.Length - 1)
        {
            // Raised before the next step starts, because that step reads it to pick its job. With
            // three jobs it goes 0, 1, 2 and the chain ends at 2.
            DownloadCounter++;
            _logoChain = StartStep(GetCompanyProfileCo(), nameof(GetCompanyProfileCo));
        }
    }

    /// <summary>
    /// The option's position is sent as its id, so the order of the options matters: position 0
    /// sends "" and position 3 sends "3".
    /// </summary>
    private static string OptionId(Dropdown dropdown) => dropdown.Value == 0 ? "" : dropdown.Value.ToString(CultureInfo.InvariantCulture);

    private void StartLogoChain()
    {
        // Two chains running at once would both move DownloadCounter and skip logos.
        if (_logoChain != null) StopStep(_logoChain);
        DownloadCounter = 0;
        _logoChain = StartStep(GetCompanyProfileCo(), nameof(GetCompanyProfileCo));
    }

    private void ShowJobCards()
    {
        ClearJobCards();
        var template = JobElementContent.GetChild(0);
        foreach (var job in SearchJobResponseInstance.data)
        {
            var card = template.Instantiate(JobElementContent);
            card.Name = job.id;
            JobCardTemplate.Fill(card, job);
            // Declared inside the loop, so each card's handlers hold their own id text; its value
            // is read at the click.
            var id = JobCardTemplate.IdText(card);
            JobCardTemplate.ViewButton(card).Clicked += () => ViewJob(id);
            JobCardTemplate.ApplyButton(card).Clicked += () => ApplyJob(id);
            SetApplied(JobCardTemplate.ApplyButton(card), job.job_applied == "true");
            card.SetActive(true);
        }
    }

    private void ClearJobCards()
    {
        if (_logoChain != null) StopStep(_logoChain);
        _logoChain = null;
        // Skip(1) spares the template that ShowJobCards copies. ToArray takes a snapshot, so
        // destroying cards cannot disturb the enumeration.
        foreach (var card in JobElementContent.Children.Skip(1).ToArray())
        {
            if (card.ActiveSelf) card.Destroy();
        }
    }

    /// <summary>
    /// The button's child 0 must carry a Text. An applied job's button is disabled, which stops a
    /// second application from it.
    /// </summary>
    private static void SetApplied(Button apply, bool applied)
    {
        apply.Interactable = !applied;
        apply.Owner.GetChild(0).GetComponent<Text>()!.Value = applied ? Applied : Apply;
    }
}
