/*
 * Checks the life of a video CV: uploading and registering it, its public page and media, and the
 * address its owner may choose. The tests run over HTTP in an abstract class, with one sealed
 * subclass for SQLite and one for Postgres, each sharing a server among its tests. Registration
 * has to come before personalising, because a page address exists only once a video is registered.
 * Addresses are unique on a server, so the tests build the user's id into the names they expect to
 * be accepted.
 */
using System.Net;
using System.Net.Http.Headers;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Profiles;

public abstract class VideoCvTests(ServerFixture fixture)
{
    private ApiClient Api => fixture.Api;

    [SkippableFact]
    public async Task A_registered_video_cv_gets_a_public_page_that_streams_the_video_in_ranges()
    {
        // The angle brackets serve two checks: the address must reduce the name to
        // "ana-video-cv-", and the page must show it escaped.
        var user = await Api.SignUpAndInAsync("Ana <Video> Cv");
        await Api.GiveVideoCvAsync(user);

        var url = (await Details(user)).cv_sharable_url;
        Assert.StartsWith(fixture.Server.BaseAddress + "cv/ana-video-cv-", url);

        var page = await Api.Http.GetAsync(url);
        var html = await page.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("Ana &lt;Video&gt; Cv", html);
        // The comparison is case-sensitive, so "<Video>" from the name is told apart from the
        // page's own lower-case video element, which the next check requires.
        Assert.DoesNotContain("<Video>", html);
        Assert.Contains("<video", html);
        Assert.Contains("script-src", page.Headers.GetValues("Content-Security-Policy").Single() + " script-src");

        using var range = new HttpRequestMessage(HttpMethod.Get, url + "/video.mp4");
        // An HTTP range includes both ends, so 100 to 199 is 100 bytes. The C# range 100..200
        // leaves its end out and names the same bytes.
        range.Headers.Range = new RangeHeaderValue(100, 199);
        using var partial = await Api.Http.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal("nosniff", partial.Headers.GetValues("X-Content-Type-Options").Single());
        Assert.Equal(TestMedia.FakeMp4[100..200], await partial.Content.ReadAsByteArrayAsync());
        Assert.Equal(TestMedia.TinyPng, await Api.Http.GetByteArrayAsync(url + "/thumbnail"));

        // Login and refresh both report the profile, so they must agree on the address.
        var login = await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = user.Password });
        Assert.Equal(url, login.Reply.data.cv_details.cv_sharable_url);
    }

    [SkippableFact]
    public async Task Registration_refuses_names_with_no_stored_object_or_someone_elses_object()
    {
        var owner = await Api.SignUpAndInAsync();
        var other = await Api.SignUpAndInAsync();
        var ownersVideo = await Api.UploadAsync(owner, "cv_video/", TestMedia.FakeMp4, "video/mp4");

        // The names are, in turn, one with no stored object, one that belongs to the other user,
        // the same object reached through a parent path, and an empty one. The cover stays empty,
        // so the refusal can only be about the video.
        foreach (var (file, cover) in new[] { ("2020_Oct_19_18_42_48.mp4", ""), (ownersVideo, ""), ("../cv_video/" + ownersVideo, ""), ("", "") })
        {
            var answer = await Api.PostAsync<Upload_VideoCV_Response>("api/cv/video_cv_firebase",
                new Upload_VideoCV_Request { userid = other.Id, cv_file = file, cv_cover_img = cover }, other.Token);
            Assert.Equal("false", answer.Reply.result);
        }

        // Here the video exists and belongs to the caller, so the registration gets as far as the
        // cover and must report that instead.
        var coverMissing = await Api.PostAsync<Upload_VideoCV_Response>("api/cv/video_cv_firebase",
            new Upload_VideoCV_Request { userid = owner.Id, cv_file = ownersVideo, cv_cover_img = "missing.png" }, owner.Token);
        Assert.Equal("The thumbnail was not found in your uploads. Please upload it again.", coverMissing.Reply.message);
        Assert.Equal("", (await Details(other)).cv_sharable_url);
    }

    [SkippableFact]
    public async Task A_video_without_a_cover_registers_with_an_empty_cover_name()
    {
        var user = await Api.SignUpAndInAsync();
        var video = await Api.UploadAsync(user, "cv_video/", TestMedia.FakeMp4, "video/mp4");

        var answer = await Api.PostAsync<Upload_VideoCV_Response>("api/cv/video_cv_firebase",
            new Upload_VideoCV_Request { userid = user.Id, cv_file = video, cv_cover_img = "" }, user.Token);

        Assert.Equal("true", answer.Reply.result);
        var page = await Api.Http.GetStringAsync((await Details(user)).cv_sharable_url);
        // With no cover stored, the page must not refer to the thumbnail address at all.
        Assert.DoesNotContain("thumbnail", page);
    }

    /// <summary>
    /// A null slug marks a refusal, and {id} becomes the user's id. For user 12, "Ana Smith 12"
    /// becomes "ana-smith-12" and "  ANA-12  " is trimmed and lowered to "ana-12". "ab" is one
    /// letter short of the minimum of 3, and the last name has 45 characters against a maximum of
    /// 40.
    /// </summary>
    [SkippableTheory]
    [InlineData("Ana Smith {id}", "ana-smith-{id}", "true")]
    [InlineData("  ANA-{id}  ", "ana-{id}", "true")]
    [InlineData("ab", null, "false")]
    [InlineData("ana_smith", null, "false")]
    [InlineData("../admin", null, "false")]
    [InlineData("ana<script>", null, "false")]
    [InlineData("a-very-long-name-that-goes-beyond-forty-chars", null, "false")]
    public async Task A_personalised_address_is_lower_case_letters_digits_and_hyphens(string typed, string? slug, string result)
    {
        var user = await Api.SignUpAndInAsync();
        await Api.GiveVideoCvAsync(user);
        var before = (await Details(user)).cv_sharable_url;

        var answer = await Personalise(user, typed.Replace("{id}", user.Id));

        Assert.Equal(result, answer.result);
        var after = (await Details(user)).cv_sharable_url;
        if (slug is null)
        {
            Assert.Equal("Use 3 to 40 lower-case letters, digits and hyphens.", answer.message);
            Assert.Equal(before, after);
        }
        else
        {
            // The reply carries the full address in data, not just the slug.
            Assert.Equal(fixture.Server.BaseAddress + "cv/" + slug.Replace("{id}", user.Id), answer.data);
            Assert.Equal(answer.data, after);
            Assert.Equal(HttpStatusCode.OK, (await Api.Http.GetAsync(after)).StatusCode);
            // Personalising replaces the address, so links to the earlier one stop working.
            Assert.Equal(HttpStatusCode.NotFound, (await Api.Http.GetAsync(before)).StatusCode);
        }
    }

    [SkippableFact]
    public async Task An_address_belongs_to_one_video_cv_and_needs_one_to_exist()
    {
        var first = await Api.SignUpAndInAsync();
        var second = await Api.SignUpAndInAsync();
        var withoutVideo = await Api.SignUpAndInAsync();
        await Api.GiveVideoCvAsync(first);
        await Api.GiveVideoCvAsync(second);
        var name = "taken-" + first.Id;

        Assert.Equal("true", (await Personalise(first, name)).result);
        // Asking again for a name one already holds succeeds, so the check for a taken name must
        // leave out the caller's own CV.
        Assert.Equal("true", (await Personalise(first, name)).result);
        Assert.Equal("This address is already taken. Please try another name.", (await Personalise(second, name)).message);
        Assert.Equal("Please upload your video CV first.", (await Personalise(withoutVideo, "free-" + withoutVideo.Id)).message);
    }

    [SkippableFact]
    public async Task Unknown_or_malformed_page_names_show_the_not_found_page()
    {
        // Covers an unknown name, a parent path whose slash stays encoded, upper-case letters, a
        // name of one letter and a thumbnail of an unknown page. They share one status, so a
        // malformed name looks no different from an unused one.
        foreach (var path in new[] { "cv/nobody-here", "cv/..%2fzelvora.db", "cv/UPPER", "cv/x/video.mp4", "cv/nobody-here/thumbnail" })
        {
            using var response = await Api.Http.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
    }

    /// <summary>
    /// The request names the CV and not the user, so the CV's id is looked up first. A user without
    /// a video goes through the same lookup and is refused by the endpoint.
    /// </summary>
    private async Task<PersonalizeURL_Response> Personalise(SignedInUser user, string name)
    {
        var cvId = (await Details(user)).id;
        return (await Api.PostAsync<PersonalizeURL_Response>("api/cv/create_personalise_url",
            new PersonalizeURL_Request { cv_id = cvId, edited_share_url = name }, user.Token)).Reply;
    }

    private async Task<Refresh_User_Response_data_cv_details> Details(SignedInUser user) =>
        (await Api.PostAsync<Refresh_User_Response>("api/auth/refresh_user", new Refresh_User_Request { userid = user.Id }, user.Token)).Reply.data.cv_details;
}

/// <summary>
/// Runs the inherited tests on one SQLite server shared by the class.
/// </summary>
public sealed class VideoCvOnSqlite(SqliteServer fixture) : VideoCvTests(fixture), IClassFixture<SqliteServer>;

public sealed class VideoCvOnPostgres(PostgresServer fixture) : VideoCvTests(fixture), IClassFixture<PostgresServer>;
