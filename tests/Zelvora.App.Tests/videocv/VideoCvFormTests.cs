/*
 * Drives the career form in the headless app, from its opening on the review screen to what the
 * server receives. OpenFormAsync makes a whole recording first, because the form is reached only
 * from the review; helpers then choose, type, pick a document and submit through the controls a
 * user would touch. Replies arrive while frames run, so the helpers wait for new reply lines in
 * the log before they go on. Results are read from the banner, the manager's fields, the server's
 * records or the raw request caught by a listener. The sub-categories depend on a category, so
 * that one is chosen first.
 */
using Zelvora.App.Core;
using Zelvora.App.Scenes.VideoCv;
using Zelvora.App.Tests.Fixtures;
using Zelvora.App.VideoCV;
using Zelvora.Contracts;
using Zelvora.Engine.UI;
using Zelvora.Platform.Files;
using static Zelvora.App.Scenes.VideoCv.CareerFormScreen;

namespace Zelvora.App.Tests.VideoCV;

/// <summary>The career form from the review screen: its lists from the server, its checks, its toggles and its document.</summary>
public sealed class VideoCvFormTests : IDisposable
{
    private readonly VideoCvApp _app = new();

    public void Dispose() => _app.Dispose();

    private InterviewManagerNew M => _app.Manager;

    /// <summary>
    /// Counted from the line logged with a submission, so zero means that the form's checks let
    /// nothing through.
    /// </summary>
    private int Uploads => _app.Count("#### USER ID : ");

    private async Task OpenFormAsync()
    {
        await _app.RecordAsync();
        OpenFormAgain();
    }

    private void OpenFormAgain()
    {
        // The log keeps growing during a test, so the count is taken before the click. On a second
        // opening one reply is already there, and waiting for just any reply would end at once
        // with the old one.
        int replies = _app.Count(InterviewManagerNew.CategorySpec.ReplyLabel);
        _app.H.Click(CvReviewScreen.FormName);
        _app.Host.AdvanceUntil(() => _app.Count(InterviewManagerNew.CategorySpec.ReplyLabel) > replies, 5, "the categories");
        _app.Host.Advance(0.1);
    }

    private void ChooseCategory(int option = 1)
    {
        // Option 0 is the prompt, so the default 1 is the server's first category. The count is
        // taken before the selection for the same reason as in OpenFormAgain.
        int replies = _app.Count(InterviewManagerNew.SubCategorySpec.ReplyLabel);
        _app.H.Select("Category_DropDown", option);
        _app.Host.AdvanceUntil(() => _app.Count(InterviewManagerNew.SubCategorySpec.ReplyLabel) > replies, 5, "the sub-categories");
        _app.Host.Advance(0.1);
    }

    private void Submit()
    {
        _app.H.Click(SubmitName);
        // Enough frames for the form's own checks and their banner; a test that needs the server's
        // reply waits for its log line afterwards.
        _app.Host.Advance(0.2);
    }

    /// <summary>
    /// The country is left alone so that its default is sent. "10+" and the two toggles are chosen
    /// because they change on the way out, to "10" and "2,3".
    /// </summary>
    private void FillEverything()
    {
        ChooseCategory();
        _app.H.Select("Sub_Category_DropDown", 1);
        _app.H.TypeInto("Name_InputField", "Ada Lovelace");
        _app.H.TypeInto("Email_InputField", "ada@example.org");
        _app.H.TypeInto("Linkdin_InputField", "linkedin.com/in/ada");
        _app.H.TypeInto("Skype_InputField", "ada.l");
        _app.H.Select("Education_DropDown", "Master's degree");
        _app.H.Select("Experience_DropDown", "10+");
        _app.H.TypeInto("Skill_InputField", "analysis, C#");
        _app.H.TypeInto("CareerProfile_InputField", "Ten years of analytical engines.");
        _app.H.TypeInto("City_InputField", "London");
        _app.H.Select("Availability_DropDown", "Available in 14 days");
        _app.H.Click("EmploymentToggle");
        _app.H.Click("FreelancerToggle");
    }

    [Fact]
    public async Task The_form_opens_with_the_servers_categories_and_each_category_brings_its_interviews()
    {
        await OpenFormAsync();

        Assert.False(_app.H.IsShown(CvReviewScreen.ScreenName));
        Assert.True(_app.H.IsShown(ScreenName));
        var categories = M.GetInterviewCategoryResponseInstance.data;
        // The prompt comes first and the names follow in the server's order, so option n stands
        // for categories[n - 1].
        Assert.Equal([InterviewManagerNew.CategoryPrompt, .. categories.Select(c => c.name)], _app.H.Get<Dropdown>("Category_DropDown").Options);
        Assert.False(_app.H.IsShown("Sub_Category_DropDown"));
        Assert.Equal(InterviewManagerNew.DefaultCountry, M.Country_DropDown.Value);
        Assert.Equal("United States", M.Country_DropDown.ValueText);
        Assert.Empty(_app.H.LayoutProblems());

        ChooseCategory(2);
        // Option 2 must therefore send the id of categories[1]. The last request line is read, and
        // only its end, where the category and type stand.
        Assert.EndsWith($"\"category_id\":\"{categories[1].id}\",\"type\":\"0\"}}", _app.Host.LogLines.Last(l => l.StartsWith(InterviewManagerNew.SubCategorySpec.RequestLabel!, StringComparison.Ordinal)));
        Assert.True(_app.H.IsShown("Sub_Category_DropDown"));
        Assert.Equal([InterviewManagerNew.SubCategoryPrompt, .. M.GetInterviewListResponseInstance.data.Select(i => i.name)], M.Sub_Category_DropDown.Options);
        Assert.True(M.Sub_Category_DropDown.Options.Count > 1);

        // Going back to the prompt must hide the second list and also empty it, so that no
        // interview of the former category remains.
        _app.H.Select("Category_DropDown", 0);
        Assert.False(_app.H.IsShown("Sub_Category_DropDown"));
        Assert.Empty(M.SubCategoryList);
    }

    [Fact]
    public async Task The_checks_run_in_order_and_only_the_first_failing_one_speaks()
    {
        await OpenFormAsync();
        // Category and e-mail both missing: only the category is named.
        var steps = new (Action Fill, string Message)[]
        {
            (() => { }, "Please Select Category"),
            (() => ChooseCategory(), "Please Enter Name"),
            (() => _app.H.TypeInto("Name_InputField", "Ada"), "Please Enter email"),
            (() => _app.H.TypeInto("Email_InputField", "ada@"), "Please Enter valid email"),
            (() => _app.H.ReplaceText("Email_InputField", "ada@example.org"), "Please Select Education"),
            (() => _app.H.Select("Education_DropDown", 1), "Please Select Experience"),
            (() => _app.H.Select("Experience_DropDown", 1), "Please Enter Skills"),
            (() => _app.H.TypeInto("Skill_InputField", "welding"), "Please Enter City"),
            (() =>
            {
                _app.H.TypeInto("City_InputField", "Leeds");
                // The form opens with a country already chosen, so it has to be set back to the
                // prompt for this check to fail.
                _app.H.Select("Country_DropDown", 0);
            }, "Please Select Country"),
            (() => _app.H.Select("Country_DropDown", "United Kingdom"), "Please Select Availability"),
        };
        // The entries build on each other: each one mends only what the message before it asked
        // for, so the next message shows which check comes next. "ada@" passes the check for a
        // missing e-mail but not the one for a valid one.
        foreach (var (fill, message) in steps)
        {
            fill();
            Submit();
            Assert.Equal(message, _app.Banner);
            Assert.Equal(0, Uploads);
            Assert.True(_app.H.IsShown(ScreenName));
        }

        _app.H.Select("Availability_DropDown", 1);
        Submit();
        _app.Host.AdvanceUntil(() => _app.Count(InterviewManagerNew.FormUploadSpec.ReplyLabel) > 0, 5, "the form reply");
        // Ten submissions failed before this one, and just this one counts as valid. LinkedIn,
        // Skype, career profile, toggles and document were never touched, so the form does not
        // insist on them.
        Assert.Equal(1, _app.Count("#### VALID DATA ENTRY"));
        Assert.Equal("Your profile has been updated.", _app.Banner);
        Assert.False(_app.H.IsShown(ScreenName));
        Assert.True(_app.H.IsShown(CvReviewScreen.ScreenName));

        // After a successful upload the form button only shows a message and the review stays
        // open.
        _app.H.Click(CvReviewScreen.FormName);
        _app.Host.Advance(0.2);
        Assert.Equal(InterviewManagerNew.AlreadyUploadedMessage, _app.Banner);
        Assert.False(_app.H.IsShown(ScreenName));
    }

    [Fact]
    public async Task The_server_keeps_what_was_typed_skills_and_career_profile_included_and_the_years_without_plus()
    {
        await OpenFormAsync();
        FillEverything();
        File.WriteAllBytes(Path.Combine(_app.Documents, "my cv.pdf"), "%PDF-1.4\n1 0 obj<<>>endobj\ntrailer<<>>\n%%EOF\n"u8.ToArray());
        PickDocument("my cv.pdf");

        Submit();
        _app.Host.AdvanceUntil(() => _app.Count(InterviewManagerNew.FormUploadSpec.ReplyLabel) > 0, 5, "the form reply");
        Assert.Equal("true", M.UploadVideoCVResponseInstance.result);

        // Read back through the server's API, so the values have made the whole trip. "10+" was
        // stored as "10", and "Available in 14 days" comes back as "14 Days".
        var kept = (await ServerRecords.DetailsAsync(_app.User)).data.cv_details;
        Assert.Equal(("Ada Lovelace", "ada@example.org", "linkedin.com/in/ada", "Master's degree", "10"), (kept.name, kept.email, kept.linkedin, kept.education, kept.experience));
        Assert.Equal(("analysis, C#", "London", "United States", "2,3", "14 Days"), (kept.skills, kept.city, kept.country_name, kept.available_for, kept.notice_period));
    }

    /// <summary>
    /// The 22 names in the order they go over the wire. The document's part is not listed; the test
    /// puts it in at its place.
    /// </summary>
    private static readonly string[] FieldOrder =
    [
        "userid", "category_id", "sub_category_id", "name", "email", "phone_number", "linkedin", "skype", "whatsapp",
        "education", "experience", "skills", "experience_desc", "address", "city", "zipcode", "availibility",
        "notice_period", "latitude", "longitude", "available_for", "country_id",
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_form_is_url_encoded_without_a_document_and_multipart_with_CV_pdf_as_its_fourth_part(bool withDocument)
    {
        var pdf = "%PDF-1.4\n%%EOF\n"u8.ToArray();
        File.WriteAllBytes(Path.Combine(_app.Documents, "cv.pdf"), pdf);
        await OpenFormAsync();
        FillEverything();
        if (withDocument) PickDocument("cv.pdf");
        // The listener keeps the body as it went over the wire, which the server's form reader does not show.
        await using var listener = new ScriptedListener { Body = """{"result":"true","message":"Your profile has been updated."}""" };
        // The endpoint is static and shared by later tests, so it is put back in the finally block
        // even if the wait fails. It is changed only after the form is filled; the category lists
        // come from the shared server.
        var endpoint = ZLV_Backend.UPLOAD_VIEO_CV;
        ZLV_Backend.UPLOAD_VIEO_CV = listener.Address + "api/cv/video_cv_upload";
        try
        {
            Submit();
            listener.WaitForRequests(1);
            // The wait ends once the request has arrived; these frames bring the reply back to the
            // form, whose banner is checked at the end.
            _app.Host.Advance(0.2);
        }
        finally
        {
            ZLV_Backend.UPLOAD_VIEO_CV = endpoint;
        }

        var request = listener.Received[0];
        var parts = withDocument ? await Multipart(request) : UrlEncoded(request);
        // Three fields, then cv_resume, then the other nineteen: 23 parts with the file at index
        // 3.
        var expectedNames = withDocument ? FieldOrder.Take(3).Append("cv_resume").Concat(FieldOrder.Skip(3)) : FieldOrder;
        Assert.Equal(expectedNames, parts.Select(p => p.Name));
        var values = parts.Where(p => p.FileName == null).ToDictionary(p => p.Name, p => p.Value);
        // Values are looked up in FieldOrder's order. The test enters no phone number, WhatsApp
        // number, address or zip code, so the texts seen for those are what the app sends by
        // itself.
        Assert.Equal(
            [_app.User.data.id, "1", "1", "Ada Lovelace", "ada@example.org", "9999999999", "linkedin.com/in/ada", "ada.l", "9999999999",
             "Master's degree", "10", "analysis, C#", "Ten years of analytical engines.", "Address", "London", "zip", "3",
             "464", "latitude", "longitude", "2,3", "226"],
            FieldOrder.Select(n => values[n]));
        if (withDocument)
        {
            var file = parts[3];
            Assert.Equal(("CV.pdf", "application/pdf"), (file.FileName, file.ContentType));
            Assert.Equal(pdf, file.Bytes);
        }
        Assert.Equal("Your profile has been updated.", _app.Banner);
    }

    /// <summary>
    /// A null FileName marks an ordinary field. Value is the body read as UTF-8, while Bytes keeps
    /// a file exactly as sent; it is empty for URL-encoded fields.
    /// </summary>
    private sealed record Part(string Name, string Value, string? FileName, string? ContentType, byte[] Bytes);

    private static List<Part> UrlEncoded(ReceivedRequest request)
    {
        Assert.StartsWith("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        // Pairs are split before decoding, so an escaped "&" or "=" inside a value cannot break
        // them. "+" becomes a space before unescaping, which keeps a typed plus, sent as %2B,
        // intact: "analysis%2C+C%23" gives "analysis, C#".
        return request.Text.Split('&').Select(pair => pair.Split('=')).Select(kv =>
            new Part(Uri.UnescapeDataString(kv[0].Replace('+', ' ')), Uri.UnescapeDataString(kv[1].Replace('+', ' ')), null, null, [])).ToList();
    }

    private static async Task<List<Part>> Multipart(ReceivedRequest request)
    {
        var type = Microsoft.Net.Http.Headers.MediaTypeHeaderValue.Parse(request.Headers["Content-Type"]);
        Assert.Equal("multipart/form-data", type.MediaType.Value);
        // The boundary may be quoted in the header, but the reader needs the bare text that
        // separates the parts. Names and file names are stripped of quotes below for the same
        // reason.
        var reader = new Microsoft.AspNetCore.WebUtilities.MultipartReader(type.Boundary.Value!.Trim('"'), new MemoryStream(request.Body));
        var parts = new List<Part>();
        while (await reader.ReadNextSectionAsync() is { } section)
        {
            var disposition = Microsoft.Net.Http.Headers.ContentDispositionHeaderValue.Parse(section.ContentDisposition);
            using var bytes = new MemoryStream();
            await section.Body.CopyToAsync(bytes);
            var fileName = disposition.FileName.HasValue ? disposition.FileName.Value!.Trim('"') : null;
            parts.Add(new Part(disposition.Name.Value!.Trim('"'), System.Text.Encoding.UTF8.GetString(bytes.ToArray()), fileName, section.ContentType, bytes.ToArray()));
        }
        return parts;
    }

    /// <summary>
    /// Picks a file by its visible caption, since the entries' own names only share a prefix. The
    /// file must already be in the Documents folder. The picker closes even when the form refuses
    /// the file, so this also serves for the refused ones.
    /// </summary>
    private void PickDocument(string name)
    {
        _app.H.Click(PickName);
        _app.Host.Advance(0.1);
        Assert.True(_app.H.IsShown(MaskName));
        var entry = _app.H.Find(InAppFilePicker.ListName + "/Content").Children
            .First(c => c.Name.StartsWith(InAppFilePicker.EntryPrefix, StringComparison.Ordinal) && _app.H.TextOf(c.Name + "/Caption") == name);
        _app.H.Click(entry.Name);
        _app.H.Click(InAppFilePicker.LoadName);
        _app.Host.Advance(0.1);
        Assert.False(_app.H.IsShown(MaskName));
    }

    [Fact]
    public async Task A_picked_pdf_shows_its_name_and_other_files_are_refused_before_anything_is_sent()
    {
        var pdf = "%PDF-1.7\n%%EOF\n"u8.ToArray();
        File.WriteAllBytes(Path.Combine(_app.Documents, "my cv.pdf"), pdf);
        File.WriteAllText(Path.Combine(_app.Documents, "renamed.pdf"), "just text, not a PDF");
        using (var big = File.Create(Path.Combine(_app.Documents, "scanned.pdf")))
        {
            big.Write(pdf);
            // The file starts like a real PDF and is one byte over the limit, so only its size can
            // be the reason for refusal. SetLength reaches that size without writing the content.
            big.SetLength(CareerFormFields.MaxResumeBytes + 1);
        }
        await OpenFormAsync();
        Assert.Equal(NoFileChosen, _app.H.TextOf(FileNameName));

        PickDocument("my cv.pdf");
        Assert.Equal("my cv.pdf", _app.H.TextOf(FileNameName));
        Assert.Equal(pdf, M.CVBytes);

        // The first file has the right extension but plain text inside, so the content is what
        // decides. After each refusal the document picked earlier, its name and its bytes, must
        // still be in place.
        foreach (var (name, message) in new[] { ("renamed.pdf", PdfDocument.NotPdf), ("scanned.pdf", PdfDocument.TooLarge(CareerFormFields.MaxResumeBytes)) })
        {
            PickDocument(name);
            Assert.Equal(message, _app.Banner);
            Assert.Equal("my cv.pdf", _app.H.TextOf(FileNameName));
            Assert.Equal(pdf, M.CVBytes);
        }

        _app.H.Click(PickName);
        _app.Host.Advance(0.1);
        _app.H.Click(InAppFilePicker.CancelName);
        _app.Host.Advance(0.1);
        Assert.False(_app.H.IsShown(MaskName));
        // Cancelling must likewise leave the earlier document chosen.
        Assert.Equal(pdf, M.CVBytes);
    }

    /// <summary>
    /// Each row holds the clicks in order, the resulting list and whether the other two toggles
    /// stay usable. In the fifth, internship clears the employment chosen before it, which leaves
    /// "1"; in the sixth, a second click takes internship back and frees the others.
    /// </summary>
    public static readonly TheoryData<string[], string, bool> Toggles = new()
    {
        { ["InternshipToggle"], "1", false },
        { ["EmploymentToggle", "FreelancerToggle"], "2,3", true },
        { ["EmploymentToggle"], "2", true },
        { ["FreelancerToggle"], "3", true },
        { ["EmploymentToggle", "InternshipToggle"], "1", false },
        { ["InternshipToggle", "InternshipToggle"], "", true },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public async Task The_toggles_give_the_kinds_of_work_and_internship_excludes_the_others(string[] clicks, string availableFor, bool othersUsable)
    {
        await OpenFormAsync();

        foreach (var toggle in clicks) _app.H.Click(toggle);

        Assert.Equal(availableFor, M.Available_for);
        Assert.Equal(othersUsable, M.EmploymentToggle.Interactable);
        Assert.Equal(othersUsable, M.FreelancerToggle.Interactable);
        if (!othersUsable) Assert.False(M.EmploymentToggle.IsOn || M.FreelancerToggle.IsOn);
        // Several clicks may log several lines, so only the last one has to match the final state.
        Assert.Equal("#### Available_for : " + availableFor, _app.Host.LogLines.Last(l => l.StartsWith("#### Available_for", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Cancel_goes_back_to_the_review_and_the_form_opens_again_on_country_226()
    {
        await OpenFormAsync();
        // A country other than the default is chosen, so that the reset on reopening can be seen.
        _app.H.Select("Country_DropDown", "Canada");
        _app.H.TypeInto("Name_InputField", "Ada");

        _app.H.Click(CancelName);
        Assert.True(_app.H.IsShown(CvReviewScreen.ScreenName));
        Assert.False(_app.H.IsShown(ScreenName));
        OpenFormAgain();

        Assert.Equal(InterviewManagerNew.DefaultCountry, M.Country_DropDown.Value);
        // Only the country is reset; a name typed before the cancel is still there.
        Assert.Equal("Ada", M.Name_InputField.Text);
    }

    [Fact]
    public async Task The_share_control_offers_the_fixed_invitation_with_its_link()
    {
        await _app.RecordAsync();
        _app.H.Click(CvReviewScreen.ShareName);
        _app.Host.Advance(0.1);
        // Of the share sheet's choices, copying the text is the one whose result can be read back
        // in full, from the harness's clipboard.
        _app.H.Click(Platform.Share.DesktopShareSheet.CopyTextName);

        Assert.Equal(ZLV_Backend.VIDEO_CV_TEXT + " \n " + ZLV_Backend.VIDEO_CV_DEEPLINK, _app.H.Clipboard.GetText());
    }
}
