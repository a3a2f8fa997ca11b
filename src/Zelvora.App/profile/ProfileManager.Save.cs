/*
 * Checks the profile editor, posts the career form and, once the server answers "true", copies the
 * editor's values into the held record. UpdateProfileData covers the whole editor,
 * UpdateProfileDataNew just the open tab. Both go through Passes, then Send, with Upload building
 * the form and choosing which values are applied on success. AddAvailability leaves the chosen
 * codes in AvailibilityTmp and Notice_PeriodTmp, and ApplySavedDataJob reads them after the reply,
 * so the form has to be built before the values are applied.
 */
using System.Collections;
using System.Globalization;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.UI;
using Zelvora.Platform.Net;
using F = Zelvora.Contracts.CareerFormFields;

namespace Zelvora.App.Profile;

public sealed partial class ProfileManager
{
    public const string UploadResponseLabel = "#### Upload Video CV Response : ";
    public const string Saved = "Success..";

    /// <summary>
    /// Selects the fields BuildForm adds. Full carries both tabs and is the one kind that can carry
    /// the CV document; Personal stops after the zip code; Job skips straight to address, city,
    /// availability and work.
    /// </summary>
    private enum Form
    {
        Full,
        Personal,
        Job,
    }

    // The editor's checks in their fixed order; the personal tab runs the first seven, the job tab the last three.
    private (Func<bool> Fails, string Message)[] Checks =>
    [
        (() => EditProfile_Category.Value == 0, "Please Select Category"),
        (() => EditProfile_Name.Text.Length == 0, "Please Enter Name"),
        (() => EditProfile_Email.Text.Length == 0, "Please Enter email"),
        (() => !validateEmail(EditProfile_Email.Text), "Please Enter valid email"),
        (() => EditProfile_Education.Value == 0, "Please Select Education"),
        (() => EditProfile_Experience.Value == 0, "Please Select Experience"),
        (() => EditProfile_Skills.Text.Length == 0, "Please Enter Skills"),
        (() => EditProfile_City.Text.Length == 0, "Please Enter City"),
        (() => EditProfile_Country.Value == 0, "Please Select Country"),
        (() => EditProfile_Availibility.Value == 0, "Please Select Availability"),
    ];

    public void UpdateProfileData()
    {
        if (!Passes(0, 10)) return;
        Send(Upload_VideoCV_Co(), nameof(Upload_VideoCV_Co));
    }

    /// <summary>
    /// The tab name decides the form, and a CurrentTab that is neither of the two sends nothing.
    /// </summary>
    public void UpdateProfileDataNew()
    {
        if (CurrentTab == PersonalTab)
        {
            // The arguments are a start index and a count into Checks: 0 and 7 cover category to
            // skills, while 7 and 3 below cover city, country and availability. Adding or moving a
            // check means adjusting these numbers and the 10 in UpdateProfileData.
            if (!Passes(0, 7)) return;
            Send(Upload_VideoCV_Perosnal_Co(), nameof(Upload_VideoCV_Perosnal_Co));
        }
        else if (CurrentTab == JobTab)
        {
            if (!Passes(7, 3)) return;
            Send(Upload_VideoCV_Job_Co(), nameof(Upload_VideoCV_Job_Co));
        }
    }

    public IEnumerator Upload_VideoCV_Co() => Upload(Form.Full, ApplySavedData);

    public IEnumerator Upload_VideoCV_Perosnal_Co() => Upload(Form.Personal, ApplySavedDataPersonal);

    public IEnumerator Upload_VideoCV_Job_Co() => Upload(Form.Job, ApplySavedDataJob);

    public void ApplySavedData()
    {
        ApplySavedDataPersonal();
        ApplySavedDataJob();
    }

    public void ApplySavedDataPersonal()
    {
        var cv = Cv;
        // The option's position serves as the category id; OpenEditProfile parses it back into the
        // same drop-down position.
        cv.category_id = Decimal(EditProfile_Category.Value);
        cv.category_name = EditProfile_Category.ValueText ?? "";
        cv.name = EditProfile_Name.Text;
        cv.email = EditProfile_Email.Text;
        cv.linkedin = EditProfile_Linkdin.Text;
        cv.education = EditProfile_Education.ValueText ?? "";
        cv.experience = Experience;
        cv.skills = EditProfile_Skills.Text;
    }

    public void ApplySavedDataJob()
    {
        var cv = Cv;
        cv.city = EditProfile_City.Text;
        cv.availibility = AvailibilityTmp;
        // Rebuilds the stored wording from the code sent. Option 3 gives "1" and "14", stored as
        // "14 Days", which CheckAvailibilityAndNoticePeriod finds at index 2 of NoticePeriods and
        // turns back into option 3. Option 6 gives "0" and stores "Not Available".
        cv.notice_period = AvailibilityTmp == "0" ? CareerOptions.NotAvailable : Notice_PeriodTmp + " Days";
        cv.available_for = AvailableFor;
        cv.country_name = EditProfile_Country.ValueText ?? "";
    }

    /// <summary>
    /// Shared by the form and the record so that both hold the same text: "10+" becomes "10", "3"
    /// stays "3".
    /// </summary>
    private string Experience => (EditProfile_Experience.ValueText ?? "").Replace("+", "", StringComparison.Ordinal);

    /// <summary>
    /// Stops at the first failure, so one banner shows at a time. The order matters: an empty
    /// e-mail is reported as missing before the validity check gets to see it.
    /// </summary>
    private bool Passes(int first, int count)
    {
        foreach (var (fails, message) in Checks.Skip(first).Take(count))
        {
            if (!fails()) continue;
            Menu.OpenNotification(message, 2, BannerTone.Error);
            return false;
        }
        return true;
    }

    private void Send(IEnumerator step, string name)
    {
        Menu.ShowLoadingScreen();
        StartStep(step, name);
    }

    private IEnumerator Upload(Form kind, Action applySaved)
    {
        // Upload has no yield of its own, so the form is built as soon as the step is created,
        // before Send shows the loading screen and starts it.
        var form = BuildForm(kind);
        UploadForm = form;
        var overlay = Menu;
        var spec = new ExchangeSpec { Url = ZLV_Backend.UPLOAD_VIEO_CV, ReplyLabel = UploadResponseLabel };
        return Exchange.Form<UploadVideoCVResponse>(this, overlay, spec, form, reply => UploadVideoCVResponseInstance = reply, reply =>
        {
            // The result is compared as text. With any other value the server's message is shown
            // and the held record stays as it was.
            if (reply.result == "true")
            {
                overlay.OpenNotification(Saved, 2);
                applySaved();
            }
            else overlay.OpenNotification(reply.message, 2);
        });
    }

    /// <summary>
    /// The form in its field order. The fields the editor has no input for carry what the profile holds, so a save
    /// here never overwrites a Skype name or a telephone number given in the video CV form.
    /// </summary>
    private HttpForm BuildForm(Form kind)
    {
        var cv = Cv;
        var form = new HttpForm().AddField(F.userid, Decimal(ZLV_Backend.userID));
        if (kind == Form.Job)
        {
            form.AddField(F.address, cv.address).AddField(F.zipcode, cv.zipcode).AddField(F.city, EditProfile_City.Text);
            AddAvailability(form);
            return AddWork(form);
        }
        form.AddField(F.category_id, Decimal(EditProfile_Category.Value));
        // Without a newly chosen document the field is left out altogether, not sent empty.
        if (kind == Form.Full && CVBytes != null) form.AddFile(F.cv_resume, CVBytes, F.ResumeFileName, F.ResumeContentType);
        form.AddField(F.name, EditProfile_Name.Text)
            .AddField(F.email, EditProfile_Email.Text)
            .AddField(F.phone_number, cv.phone_number)
            .AddField(F.linkedin, EditProfile_Linkdin.Text)
            .AddField(F.skype, cv.skype)
            .AddField(F.whatsapp, cv.whatsapp)
            .AddField(F.education, EditProfile_Education.ValueText ?? "")
            .AddField(F.experience, Experience)
            .AddField(F.skills, EditProfile_Skills.Text)
            .AddField(F.address, cv.address);
        if (kind == Form.Personal) return form.AddField(F.zipcode, cv.zipcode);
        form.AddField(F.city, EditProfile_City.Text).AddField(F.zipcode, cv.zipcode);
        AddAvailability(form);
        Engine.Log.Info("availibility :" + AvailibilityTmp);
        Engine.Log.Info("notice_period :" + Notice_PeriodTmp);
        return AddWork(form);
    }

    private void AddAvailability(HttpForm form)
    {
        // Option 0 has no codes, so the range test is what makes the null-forgiving read below
        // valid. Outside the range no field is added and the two Tmp values keep their earlier
        // content; the availability check stops option 0 before a full or job save.
        int option = EditProfile_Availibility.Value;
        if (option < 1 || option >= CareerOptions.AvailabilityCodes.Length) return;
        var (availibility, notice) = CareerOptions.AvailabilityCodes[option]!.Value;
        AvailibilityTmp = availibility;
        Notice_PeriodTmp = notice;
        form.AddField(F.availibility, availibility).AddField(F.notice_period, notice);
    }

    /// <summary>
    /// Closes the full and job forms. The country goes out as its option position, while the record
    /// keeps its caption.
    /// </summary>
    private HttpForm AddWork(HttpForm form) => form
        .AddField(F.latitude, Cv.latitude)
        .AddField(F.longitude, Cv.longitude)
        .AddField(F.available_for, AvailableFor)
        .AddField(F.country_id, Decimal(EditProfile_Country.Value));

    /// <summary>
    /// Invariant culture keeps ids the same under any regional settings.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
