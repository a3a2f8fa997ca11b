/*
 * Shows one job of the kept search result and applies for a job from that view or from a card.
 * Both ways pass a Text whose value is the job id. ApplyJob checks for a video CV, fills the
 * shared request and starts ApplyJobCo, which on success marks the job as applied on its cards, in
 * the kept result and on the view's button.
 */
using System.Collections;
using System.Globalization;
using Zelvora.App.Core;
using Zelvora.App.Scenes.MainMenu.Dashboard;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.App.Accounts;

/// <summary>The single-job view and applying, from a card or from the view; a video CV is needed to apply.</summary>
public partial class MainMenuManager2
{
    public const string ApplyJobRequestLabel = "#### Apply Job REQUEST : ";
    public const string ApplyJobResponseLabel = "#### Apply Job RESPONSE: ";
    public const string NoVideoCvMessage = "Please create and upload video CV to apply job";

    public SceneObject SingleJobScreen = null!;
    public Text ViewJob_job_id = null!;
    public Text ViewJob_job_title = null!;
    public Text ViewJob_city = null!;
    public Text ViewJob_job_description = null!;
    public Text ViewJob_skills = null!;
    public Text ViewJob_company_name = null!;
    public Image ViewJob_Company_logo = null!;
    public Button ViewJob_Apply_Button = null!;
    public ApplyJobRequest ApplyJobRequestInstance = new();
    public ApplyJobResponse ApplyJobResponseInstance = new();

    /// <summary>The description box's height for a description of <paramref name="lines"/> lines, in layout units.</summary>
    public static float DescriptionHeight(int lines) => lines is >= 11 and <= 19 ? lines * 150 : lines * 110;

    public void ViewJob(Text JobID_Text)
    {
        SingleJobScreen.SetActive(true);
        var job = SearchJobResponseInstance.data.FirstOrDefault(j => j.id == JobID_Text.Value);
        // With no match the texts of the job shown before stay, and the box below is sized from
        // them.
        if (job != null)
        {
            ViewJob_job_id.Value = JobID_Text.Value;
            ViewJob_company_name.Value = job.company_name;
            ViewJob_city.Value = job.city;
            ViewJob_job_title.Value = job.job_title;
            ViewJob_job_description.Value = job.job_description;
            ViewJob_skills.Value = job.skills;
            // The logo chain fills the sprite in job by job, so it can still be null when the view
            // opens.
            JobCardTemplate.ShowLogo(ViewJob_Company_logo, job.user_profile_sprite as PixelTexture);
            SetApplied(ViewJob_Apply_Button, job.job_applied == "true");
        }
        // Counts line breaks, not wrapped lines. An empty description is one line and gets height
        // 110; ten lines get 1100 and eleven get 1650.
        int lines = ViewJob_job_description.Value.Split('\n').Length;
        Engine.Log.Info("Line : " + lines.ToString(CultureInfo.InvariantCulture));
        var box = ViewJob_job_description.Owner.Parent!.GetComponent<UIElement>()!;
        box.Size = new System.Numerics.Vector2(0, DescriptionHeight(lines));
    }

    public void ApplyJob(Text JobID)
    {
        // Checked before anything is sent: an empty share address means there is no video CV to
        // apply with.
        if (Refresh_User_Response_Instance.data.cv_details.cv_sharable_url.Length == 0)
        {
            OpenNotification(NoVideoCvMessage, 4, BannerTone.Error);
            return;
        }
        ApplyJobRequestInstance.userid = ZLV_Backend.userID.ToString(CultureInfo.InvariantCulture);
        ApplyJobRequestInstance.job_id = JobID.Value;
        var body = RecordJson.Serialize(ApplyJobRequestInstance);
        OpenNotification("Loading", -1);
        StartStep(ApplyJobCo(body), nameof(ApplyJobCo));
    }

    public IEnumerator ApplyJobCo(string Bodyjson)
    {
        // Taken when the method is called, since it is not an iterator. ApplyJobRequestInstance is
        // shared, and a second application could change its job_id before this reply arrives.
        var applied = ApplyJobRequestInstance.job_id;
        return Exchange.Json(this, this, DashboardSpec(ZLV_Backend.APPLY_JOB, ApplyJobRequestLabel, ApplyJobResponseLabel), Bodyjson,
            new ExchangeBranches<ApplyJobResponse>
            {
                Store = reply => ApplyJobResponseInstance = reply,
                OnFalse = _ => OpenNotification("Failed", 2, BannerTone.Error),
                OnTrue = reply =>
                {
                    OpenNotification(reply.message, 2);
                    // ShowJobCards names each card after its job id, which is what finds it here.
                    foreach (var card in JobElementContent.Children.Where(c => c.Name == applied))
                        SetApplied(JobCardTemplate.ApplyButton(card), true);
                    // Updating the kept record makes ViewJob show "Applied" when this job is
                    // opened again.
                    foreach (var job in SearchJobResponseInstance.data.Where(j => j.id == applied)) job.job_applied = "true";
                    SetApplied(ViewJob_Apply_Button, true);
                },
            });
    }
}
