/*
 * Runs the Exchange coroutines against the embedded server and checks both the replies and what
 * the app shows or logs. Most tests begin with SignedIn, which registers a user, signs in and
 * stores the reply in the preferences; later requests take their bearer token from that stored
 * entry. The Json helper starts an exchange and advances the host so that the reply can be
 * returned like that of an ordinary call.
 */
using Zelvora.App.Core;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;
using Zelvora.Platform.Net;

namespace Zelvora.App.Tests.Core;

/// <summary>The frame against the real embedded server: sign-up, sign-in, the bearer token, forms and the bodiless request.</summary>
public sealed class ExchangeAgainstServerTests : IDisposable
{
    private const string Password = "Tr0ub4dor&3-horse";
    private const string NewPassword = "correct-horse-battery-9";

    private readonly AppHost _host = new();
    private readonly FrameOwner _owner;

    public ExchangeAgainstServerTests() => _owner = FrameOwner.Open(_host);

    public void Dispose() => _host.Dispose();

    private static ExchangeSpec Spec(string url, string name) => new()
    {
        Url = url,
        RequestLabel = $"#### {name} REQUEST : ",
        ReplyLabel = $"#### {name} RESPONSE: ",
    };

    /// <summary>
    /// Only the Store branch is given, so refusals get the frame's default handling. The result is
    /// null when no reply was parsed, which is why callers assert on it with a null-conditional.
    /// </summary>
    private TReply? Json<TReply>(ExchangeSpec spec, string? body) where TReply : class, new()
    {
        TReply? reply = null;
        _owner.Run(Exchange.Json(_owner, _owner, spec, body, new ExchangeBranches<TReply> { Store = r => reply = r }));
        _host.Advance(0.2);
        return reply;
    }

    /// <summary>Signs a new user up and in, and keeps the sign-in as the e-mail sign-in keeps it.</summary>
    private LoginResponseClass SignedIn()
    {
        // A fresh address for each call keeps users apart on a server that outlives the single
        // test.
        var email = $"ann.{Guid.NewGuid():N}@example.org";
        var registered = Json<RegisterResponseClass>(Spec(ZLV_Backend.SINGUP, "REGISTRATION"),
            RecordJson.Serialize(new RegisterRequestClass { email = email, password = Password, name = "Ann Example" }));
        Assert.Equal("true", registered?.result);
        var login = Json<LoginResponseClass>(Spec(ZLV_Backend.LOGIN, "LOGIN"), RecordJson.Serialize(new LoginRequestClass { email = email, password = Password }));
        Assert.Equal("true", login?.result);
        Assert.NotEqual("", login!.data.token);
        // The password is blanked before saving but the token stays, because user-scoped requests
        // need it.
        login.data.password = "";
        _host.Engine.Preferences.Set(ZLV_Backend.MANUAL_LOGIN_KEY, RecordJson.Serialize(login));
        return login;
    }

    [Fact]
    public void Passwords_and_tokens_never_reach_the_log()
    {
        var login = SignedIn();
        var change = Json<ResetPasswordResponse>(Spec(ZLV_Backend.CHANGE_PASSWORD, "RESET PASSWORD"), RecordJson.Serialize(new ResetPasswordRequest
        {
            userid = login.data.id,
            email = login.data.email,
            current_password = Password,
            new_password = NewPassword,
        }));
        Assert.Equal("true", change?.result);

        var lines = _host.LogLines.ToList();
        // Masking replaces the password's value only; the e-mail address in the same body stays
        // readable.
        Assert.Contains(lines, l => l.StartsWith("#### LOGIN REQUEST : {\"email\":\"ann.", StringComparison.Ordinal) && l.Contains("\"password\":\"****\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("#### RESET PASSWORD REQUEST : ", StringComparison.Ordinal) && l.Contains("\"new_password\":\"****\"", StringComparison.Ordinal));
        // The search covers all log lines, so a secret echoed in a reply or an error would fail
        // the test as well as one in a request.
        foreach (var secret in new[] { Password, NewPassword, login.data.token })
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void Saved_token_opens_the_users_own_details_and_nothing_else()
    {
        var login = SignedIn();
        var mine = Json<Refresh_User_Response>(Spec(ZLV_Backend.REFRESH_USER, "USER DETAIL"), RecordJson.Serialize(new Refresh_User_Request { userid = login.data.id }));
        Assert.Equal("true", mine?.result);
        Assert.Equal(login.data.email, mine!.data.email);

        // Ids are numeric strings, so adding 1000 gives one that can't be the caller's: 7 becomes
        // 1007.
        var someoneElse = (int.Parse(login.data.id) + 1000).ToString();
        var theirs = Json<Refresh_User_Response>(Spec(ZLV_Backend.REFRESH_USER, "USER DETAIL"), RecordJson.Serialize(new Refresh_User_Request { userid = someoneElse }));
        Assert.Equal("false", theirs?.result);
        // No OnFalse branch was given, so it is the frame itself that puts the server's message on
        // the banner.
        Assert.Equal(theirs!.message, _owner.BannerText);
    }

    [Fact]
    public void Without_a_saved_sign_in_a_user_scoped_request_is_refused_with_the_servers_message()
    {
        // SignedIn isn't called here, so the preferences of this new host hold no token to send.
        var reply = Json<Refresh_User_Response>(Spec(ZLV_Backend.REFRESH_USER, "USER DETAIL"), "{\"userid\":\"1\"}");
        Assert.Equal("false", reply?.result);
        Assert.False(_owner.BusyShown);
        Assert.NotEqual("", _owner.BannerText);
        // "Server Error" is the frame's text for a reply it can't parse; ruling it out shows that
        // the banner carries the server's own refusal.
        Assert.NotEqual("Server Error", _owner.BannerText);
    }

    [Fact]
    public void Bodiless_category_request_logs_the_address_and_gets_the_catalogue()
    {
        // With a null body there is no JSON to log, so the address follows the request label
        // instead.
        var reply = Json<GetInterviewCategoryResponse>(Spec(ZLV_Backend.GET_INTERVIEW_CATEGORY, "GET CATAGORY"), null);
        Assert.Equal("true", reply?.result);
        Assert.NotEmpty(reply!.data);
        Assert.Contains("#### GET CATAGORY REQUEST : " + ZLV_Backend.GET_INTERVIEW_CATEGORY, _host.LogLines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Career_form_reaches_the_server_url_encoded_or_with_a_document(bool withDocument)
    {
        var login = SignedIn();
        var form = new HttpForm().AddField("userid", login.data.id).AddField("city", "Leeds");
        if (withDocument) form.AddFile("cv_resume", "%PDF-1.4\n1 0 obj<<>>endobj\ntrailer<<>>\n%%EOF\n"u8.ToArray(), "CV.pdf", "application/pdf");
        UploadVideoCVResponse? got = null;
        var spec = new ExchangeSpec { Url = ZLV_Backend.UPLOAD_VIEO_CV, ReplyLabel = "#### Upload Video CV Response : " };
        _owner.Run(Exchange.Form<UploadVideoCVResponse>(_owner, _owner, spec, form, null, r => got = r));
        _host.Advance(0.2);

        Assert.Equal("true", got?.result);
        // A "true" result alone wouldn't prove that the field was read, so the city is fetched
        // back through a separate request.
        var details = Json<Refresh_User_Response>(Spec(ZLV_Backend.REFRESH_USER, "USER DETAIL"), RecordJson.Serialize(new Refresh_User_Request { userid = login.data.id }));
        Assert.Equal("Leeds", details!.data.cv_details.city);
    }

    [Fact]
    public void Career_form_without_a_token_fails_as_a_status_check_step()
    {
        // The form is filled in as in the successful case; only the saved sign-in is missing.
        var form = new HttpForm().AddField("userid", "1").AddField("city", "Leeds");
        bool received = false;
        var spec = new ExchangeSpec { Url = ZLV_Backend.UPLOAD_VIEO_CV, ReplyLabel = "#### Upload Video CV Response : " };
        _owner.Run(Exchange.Form<UploadVideoCVResponse>(_owner, _owner, spec, form, null, _ => received = true));
        _host.Advance(0.2);

        // The server refuses with an error status, so the step shows its own failure whatever the body says.
        Assert.False(received);
        Assert.Equal("Failed..", _owner.BannerText);
    }
}
