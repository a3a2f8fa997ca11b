/*
 * Opens the shared video CV page and the password reset page in headless Chromium and reads the
 * outcome from the document by element id. Accounts, videos and reset mails are prepared through
 * the API, and the links come from where a user would get them: the profile reply and the mail in
 * the outbox. The element ids in the scripts therefore form a contract with the pages, and
 * renaming one there breaks these tests.
 */
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;
using Zelvora.Testing;

namespace Zelvora.Server.Tests.Pages;

/// <summary>The two public pages, opened and used in a real headless Chromium.</summary>
public sealed class BrowserPagesTests(SqliteServer fixture) : IClassFixture<SqliteServer>
{
    private ApiClient Api => fixture.Api;

    [SkippableFact]
    public async Task The_video_cv_page_shows_the_thumbnail_and_name_and_plays_the_mp4()
    {
        var user = await Api.SignUpAndInAsync("Ana Página");
        // The length matters: the playback check further down expects a duration of 2.0.
        var video = await SampleVideo.MakeAsync(seconds: 2);
        await Api.GiveVideoCvAsync(user, video);
        var url = (await Api.PostAsync<Refresh_User_Response>("api/auth/refresh_user", new Refresh_User_Request { userid = user.Id }, user.Token))
            .Reply.data.cv_details.cv_sharable_url;
        await using var browser = await HeadlessChromium.StartAsync();

        await browser.OpenAsync(url);

        Assert.Equal("Ana Página", (await browser.EvaluateAsync("document.getElementById('name').textContent")).GetString());
        // A picture that failed to load also counts as complete, so its natural width is checked
        // too.
        await browser.WaitForAsync("document.getElementById('thumbnail').complete && document.getElementById('thumbnail').naturalWidth > 0");
        // The first call of done settles the promise and later ones have no effect, so the
        // returned text names what happened first: an error, a refused play, progress past half a
        // second, or a stall after 12 seconds. The player is muted because browsers may refuse to
        // start sound without a user's gesture.
        var played = await browser.EvaluateAsync("""
            new Promise(done => {
              const v = document.getElementById('player');
              v.muted = true;
              v.addEventListener('error', () => done('error ' + (v.error && v.error.code)));
              v.addEventListener('timeupdate', () => { if (v.currentTime > 0.5) done('played ' + v.duration.toFixed(1)); });
              v.play().catch(e => done('refused ' + e));
              setTimeout(() => done('stalled at ' + v.currentTime + ' state ' + v.readyState), 12000);
            })
            """);
        Assert.Equal("played 2.0", played.GetString());
    }

    [SkippableFact]
    public async Task The_reset_link_from_the_mail_opens_a_form_that_sets_the_new_password_once()
    {
        var user = await Api.SignUpAndInAsync();
        await Api.PostAsync<ForgotPasswordResponse>("api/auth/forgotpassword", new ForgotPasswordRequest { email = user.Email });
        // Latest takes the newest mail in an outbox shared by the whole class, so the link has to
        // be read right after the request.
        var link = Outbox.ResetLink(Outbox.Latest(fixture.Server.OutboxFolder))!;
        await using var browser = await HeadlessChromium.StartAsync();

        await browser.OpenAsync(link);
        // Switching off the browser's own validation lets the five-character password be
        // submitted, so the page's error message is tested and not the browser's hint.
        await browser.EvaluateAsync("""
            document.getElementById('password').value = 'short';
            document.getElementById('confirm').value = 'short';
            document.querySelector('form').noValidate = true;
            document.getElementById('submit').click();
            """);
        await browser.WaitForAsync("document.getElementById('error') !== null");
        Assert.Equal("Minimum 8 characters are required", (await browser.EvaluateAsync("document.getElementById('error').textContent")).GetString());

        // Uses the form as it stands after the refusal: a rejected password must not use up the
        // link.
        await browser.EvaluateAsync("""
            document.getElementById('password').value = 'from-the-browser-1';
            document.getElementById('confirm').value = 'from-the-browser-1';
            document.getElementById('submit').click();
            """);
        await browser.WaitForAsync("document.getElementById('done') !== null");

        var login = await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = "from-the-browser-1" });
        Assert.Equal("true", login.Reply.result);
        // The token from before the reset must stop working, so whoever held the old session is
        // signed out.
        var oldSession = await Api.PostAsync<Refresh_User_Response>("api/auth/refresh_user", new Refresh_User_Request { userid = user.Id }, user.Token);
        Assert.Equal("false", oldSession.Reply.result);

        // The same link a second time must lead to the expired notice and not to another form.
        await browser.OpenAsync(link);
        await browser.WaitForAsync("document.getElementById('expired') !== null");
    }
}
