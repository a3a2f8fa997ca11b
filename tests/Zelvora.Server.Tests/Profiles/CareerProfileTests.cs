/*
 * Exercises the two career profile endpoints, the JSON one for basics and the form one for the
 * video CV, over HTTP against a running server. The tests live in an abstract class that takes its
 * server from a fixture, and two sealed classes run them on SQLite and on Postgres. The tests of
 * one class share a server, so those that store something sign up their own user first. They post
 * a change, then read the profile back through the refresh endpoint with Details, so a refusal is
 * checked by its message and usually by what was left unchanged.
 */
using System.Net;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Profiles;

public abstract class CareerProfileTests(ServerFixture fixture)
{
    private ApiClient Api => fixture.Api;

    /// <summary>
    /// The raw reply text is compared as well as the stored profile, because this endpoint answers
    /// with a JSON boolean while the form endpoint answers with the text "true" or "false".
    /// </summary>
    [SkippableFact]
    public async Task Career_basics_are_saved_and_answer_with_a_boolean_result()
    {
        var user = await Api.SignUpAndInAsync();

        // This request carries userid as a number, so the text id of the signed-in user has to be
        // parsed.
        var saved = await Api.PostAsync<Update_CV_Profile_Response>("api/cv/update_cv_profile",
            new Update_CV_Profile_Request { userid = int.Parse(user.Id), name = "Ana B", email = "ana.b@example.org", category_id = 2, country_id = 101, city = "Porto" }, user.Token);

        Assert.Contains("\"result\":true", saved.Text);
        var cv = await Details(user);
        Assert.Equal("2", cv.category_id);
        // Category ids start at 1 and the list of names at 0, so category 2 is Names[1].
        Assert.Equal(CareerCategories.Names[1], cv.category_name);
        Assert.Equal(CountryList.Find(101)!.nicename, cv.country_name);
        Assert.Equal("Porto", cv.city);
        Assert.Equal("Ana B", cv.name);
    }

    [SkippableTheory]
    [InlineData(0, 101, "Porto", "ana@example.org", "Please Select Category")]
    [InlineData(99, 101, "Porto", "ana@example.org", "Please Select Category")]
    [InlineData(2, 0, "Porto", "ana@example.org", "Please Select Country")]
    [InlineData(2, 100000, "Porto", "ana@example.org", "Please Select Country")]
    [InlineData(2, 101, "  ", "ana@example.org", "Please Enter City")]
    [InlineData(2, 101, "Porto", "ana@", "Please Enter valid email")]
    public async Task Career_basics_refusals_keep_the_boolean_result(int category, int country, string city, string email, string message)
    {
        var user = await Api.SignUpAndInAsync();

        var answer = await Api.PostAsync<Update_CV_Profile_Response>("api/cv/update_cv_profile",
            new Update_CV_Profile_Request { userid = int.Parse(user.Id), name = "Ana", email = email, category_id = category, country_id = country, city = city }, user.Token);

        Assert.Contains("\"result\":false", answer.Text);
        Assert.Equal(message, answer.Reply.message);
        // A new profile has an empty category_id. The row with country 0 sends the valid category
        // 2, so finding it still empty shows that nothing is saved before the whole request has
        // passed.
        Assert.Equal("", (await Details(user)).category_id);
    }

    /// <summary>
    /// The bodies are raw JSON because the typed request cannot hold text in its number fields. The
    /// first row quotes userid, the second category_id; neither may be converted quietly.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{"userid":"5","name":"A","email":"a@b.cd","category_id":1,"country_id":1,"city":"X"}""")]
    [InlineData("""{"userid":5,"category_id":"1"}""")]
    public async Task Career_basics_with_text_where_numbers_belong_are_refused_as_unreadable(string body)
    {
        var answer = await Api.PostRawAsync<Update_CV_Profile_Response>("api/cv/update_cv_profile", body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Contains("\"result\":false", answer.Text);
    }

    [SkippableFact]
    public async Task The_video_cv_form_is_read_url_encoded_in_its_own_order()
    {
        var user = await Api.SignUpAndInAsync();
        var form = new FormUrlEncodedContent(VideoCvForm(user.Id));

        var answer = await Api.PostFormAsync<UploadVideoCVResponse>("api/cv/video_cv_upload", form, user.Token);

        Assert.Equal("true", answer.Reply.result);
        var cv = await Details(user);
        // The form sends availibility 1 with notice_period 464, which is stored as the pair "1"
        // and "0 Days". The other values must come back as sent, including "C#, SQL", whose
        // characters need URL encoding.
        Assert.Equal(("1", "Bachelor's degree", "5", "C#, SQL", "Leeds", "1", "0 Days", "2,3"),
            (cv.category_id, cv.education, cv.experience, cv.skills, cv.city, cv.availibility, cv.notice_period, cv.available_for));
        Assert.Equal(CountryList.Find(226)!.nicename, cv.country_name);
        Assert.Equal("https://linkedin.example/ana", cv.linkedin);
    }

    [SkippableFact]
    public async Task A_multipart_form_stores_the_attached_pdf_and_refuses_anything_else()
    {
        var user = await Api.SignUpAndInAsync();

        var pdf = await Api.PostFormAsync<UploadVideoCVResponse>("api/cv/video_cv_upload", Multipart(user.Id, TestMedia.TinyPdf), user.Token);
        // Multipart labels these bytes application/pdf and names them CV.pdf too, so only the
        // content can tell the server that this is no PDF.
        var notPdf = await Api.PostFormAsync<UploadVideoCVResponse>("api/cv/video_cv_upload", Multipart(user.Id, "<html>not a pdf</html>"u8.ToArray()), user.Token);

        Assert.Equal("true", pdf.Reply.result);
        Assert.Equal("false", notPdf.Reply.result);
        Assert.Equal("The CV document must be a PDF file.", notPdf.Reply.message);
        // Stored names begin with the user's id, which keeps other users' files out of the match.
        // Finding a single file with the first upload's bytes shows that the refused one neither
        // replaced it nor left a second file.
        var stored = Directory.GetFiles(Path.Combine(fixture.Server.DataFolder, "resumes"), $"{user.Id}-*.pdf");
        Assert.Equal(TestMedia.TinyPdf, File.ReadAllBytes(Assert.Single(stored)));
    }

    /// <summary>
    /// Two ways of sending availability must end in the same stored pair. With a notice of 0 or 30,
    /// availibility is a plain 1 or 0 and the notice is a number of days. With 464, availibility
    /// picks an option instead: 1 gives "0 Days", 3 gives "14 Days" and 6 gives "Not Available"
    /// with a stored 0.
    /// </summary>
    [SkippableTheory]
    [InlineData("1", "0", "1", "0 Days")]
    [InlineData("1", "30", "1", "30 Days")]
    [InlineData("0", "0", "0", "Not Available")]
    [InlineData("1", "464", "1", "0 Days")]
    [InlineData("3", "464", "1", "14 Days")]
    [InlineData("6", "464", "0", "Not Available")]
    public async Task Availability_codes_of_the_profile_and_options_of_the_video_cv_form_store_one_pair(
        string availibility, string notice, string storedAvailibility, string storedNotice)
    {
        var user = await Api.SignUpAndInAsync();
        // The address, zipcode, latitude and longitude hold plain words, and the form must still
        // be accepted with them.
        var job = new FormUrlEncodedContent([
            new("userid", user.Id), new("address", "Address"), new("zipcode", "zip"), new("city", "York"),
            new("availibility", availibility), new("notice_period", notice), new("latitude", "latitude"),
            new("longitude", "longitude"), new("available_for", "1"), new("country_id", "5"),
        ]);

        var answer = await Api.PostFormAsync<UploadVideoCVResponse>("api/cv/video_cv_upload", job, user.Token);

        Assert.Equal("true", answer.Reply.result);
        var cv = await Details(user);
        Assert.Equal((storedAvailibility, storedNotice, "1", "York"), (cv.availibility, cv.notice_period, cv.available_for, cv.city));
    }

    /// <summary>
    /// A form may leave fields out, so each row needs only the user, a valid city and one bad
    /// value. The value "1,2" is refused for available_for although "2,3" is accepted elsewhere, so
    /// the combination matters and not just the list format.
    /// </summary>
    [SkippableTheory]
    [InlineData("category_id", "0", "Please Select Category")]
    [InlineData("category_id", "abc", "Please Select Category")]
    [InlineData("country_id", "9999", "Please Select Country")]
    [InlineData("availibility", "7", "Please Select Availability")]
    [InlineData("available_for", "1,2", "Please choose internship, employment or freelance work.")]
    [InlineData("email", "nope", "Please Enter valid email")]
    public async Task A_form_with_an_unknown_value_is_refused_and_changes_nothing(string field, string value, string message)
    {
        var user = await Api.SignUpAndInAsync();
        var form = new FormUrlEncodedContent([new("userid", user.Id), new("city", "Changed"), new(field, value)]);

        var answer = await Api.PostFormAsync<UploadVideoCVResponse>("api/cv/video_cv_upload", form, user.Token);

        Assert.Equal("false", answer.Reply.result);
        Assert.Equal(message, answer.Reply.message);
        // The city sent was valid, so its absence shows that one bad field stops the whole form.
        Assert.Equal("", (await Details(user)).city);
    }

    /// <summary>
    /// Reads the profile as the server now reports it, through a fresh request with the user's own
    /// token. The tests rely on unset fields being empty strings here.
    /// </summary>
    private async Task<Refresh_User_Response_data_cv_details> Details(SignedInUser user) =>
        (await Api.PostAsync<Refresh_User_Response>("api/auth/refresh_user", new Refresh_User_Request { userid = user.Id }, user.Token)).Reply.data.cv_details;

    /// <summary>
    /// An array of pairs keeps the fields in the order written, which FormUrlEncodedContent follows
    /// when it builds the body; a dictionary would not promise that.
    /// </summary>
    public static KeyValuePair<string, string>[] VideoCvForm(string userId) =>
    [
        new("userid", userId), new("category_id", "1"), new("sub_category_id", "0"), new("name", "Ana Form"),
        new("email", "ana.form@example.org"), new("phone_number", "9999999999"), new("linkedin", "https://linkedin.example/ana"),
        new("skype", "ana.skype"), new("whatsapp", "9999999999"), new("education", "Bachelor's degree"), new("experience", "5"),
        new("experience_desc", " This is sample career profile"), new("address", "Address"), new("city", "Leeds"),
        new("zipcode", "zip"), new("availibility", "1"), new("notice_period", "464"), new("latitude", "latitude"),
        new("longitude", "longitude"), new("available_for", "2,3"), new("country_id", "226"), new("skills", "C#, SQL"),
    ];

    /// <summary>
    /// Puts the file between text parts: userid and category_id come before it and name after it.
    /// The content type is fixed, whatever the bytes are, so a caller can send a false PDF.
    /// </summary>
    private static MultipartFormDataContent Multipart(string userId, byte[] document)
    {
        var form = new MultipartFormDataContent { { new StringContent(userId), "userid" }, { new StringContent("2"), "category_id" } };
        var file = new ByteArrayContent(document);
        file.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/pdf");
        form.Add(file, "cv_resume", "CV.pdf");
        form.Add(new StringContent("Ana Multipart"), "name");
        return form;
    }
}

/// <summary>
/// The class fixture gives the inherited tests one SQLite server, started before the first of them
/// and shared until the last.
/// </summary>
public sealed class CareerProfileOnSqlite(SqliteServer fixture) : CareerProfileTests(fixture), IClassFixture<SqliteServer>;

public sealed class CareerProfileOnPostgres(PostgresServer fixture) : CareerProfileTests(fixture), IClassFixture<PostgresServer>;
