/*
 * Tests sign-up, sign-in, sessions, lockout and password changes through the server's HTTP
 * interface. The cases live in an abstract class, and the two sealed classes at the end run them
 * all against SQLite and against PostgreSQL. Each of those shares one server among its tests, so a
 * test makes its own users and compares with counts taken beforehand. Most outcomes are read from
 * the reply's result and message; the HTTP status is checked for lockouts and ended sessions.
 */
using System.Net;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Accounts;

public abstract class AccountsTests(ServerFixture fixture)
{
    private ApiClient Api => fixture.Api;

    [SkippableFact]
    public async Task A_new_user_signs_up_signs_in_with_a_token_and_reads_their_details()
    {
        var email = Fixtures.Accounts.NewEmail();
        // The address is sent in capitals with spaces around it, while the sign-in below uses the
        // plain form. Both must lead to the same account, and the name must come back trimmed.
        var signup = await Api.PostAsync<RegisterResponseClass>("api/auth/signup",
            new RegisterRequestClass { email = "  " + email.ToUpperInvariant() + " ", password = "s3cret-pass", name = " Zoë Ålund " });
        Assert.Equal("true", signup.Reply.result);
        Assert.Equal("Zoë Ålund", signup.Reply.data.name);

        var login = await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = email, password = "s3cret-pass" });
        Assert.Equal("true", login.Reply.result);
        Assert.Equal(signup.Reply.data.id, login.Reply.data.id);
        // The reply has a password field, which must come back empty.
        Assert.Equal("", login.Reply.data.password);
        Assert.Equal("", login.Reply.data.cv_details.cv_sharable_url);
        Assert.True(login.Reply.data.token.Length >= 40);

        var details = await Api.PostAsync<Refresh_User_Response>("api/auth/refresh_user",
            new Refresh_User_Request { userid = login.Reply.data.id }, login.Reply.data.token);
        Assert.Equal("true", details.Reply.result);
        Assert.Equal("Zoë Ålund", details.Reply.data.name);
        Assert.Equal("", details.Reply.data.cv_details.category_id);
        // A new user already has a CV record with an id, though its category is still empty.
        Assert.NotEqual("", details.Reply.data.cv_details.id);
        // Checked on the raw text because a parsed reply would hide the order: "id" has to be the
        // first property of cv_details.
        Assert.Contains("\"cv_details\":{\"id\":", details.Text);
    }

    /// <summary>
    /// The cases also fix the order of the checks. "pw" is shorter than eight characters, yet a
    /// blank name or a social type is reported first, so the length is checked after those.
    /// </summary>
    [SkippableTheory]
    [InlineData("", "pw", "Ana", "Email is required")]
    [InlineData("not-an-email", "pw", "Ana", "Invalid Email")]
    [InlineData("a@b.de", "", "Ana", "Password is required")]
    [InlineData("a@b.de", "pw", "   ", "Name is required")]
    [InlineData("ana@example.org", "x", "Ana", "Minimum 8 characters are required")]
    [InlineData("ana@example.org", "7-chars", "Ana", "Minimum 8 characters are required")]
    [InlineData("a@b.de", "pw", "Ana", "We could not verify your sign-in with the provider. Please try again.", "3")]
    [InlineData("a@b.de", "pw", "Ana", "Unknown sign-up type.", "9")]
    public async Task Sign_up_refuses_missing_or_invalid_fields_and_social_types(string email, string password, string name, string message, string type = "")
    {
        // The social request type serves the plain cases too: an empty type means an ordinary
        // sign-up, and social_id is filled only when a type is given.
        var answer = await Api.PostAsync<RegisterResponseClass>("api/auth/signup",
            new SocialLoginRequest { email = email, password = password, name = name, type = type, social_id = type.Length > 0 ? "123" : "" });

        Assert.Equal("false", answer.Reply.result);
        Assert.Equal(message, answer.Reply.message);
    }

    [SkippableFact]
    public async Task Apple_user_details_are_refused_since_an_Apple_id_is_no_proof_of_anything()
    {
        // No token and no earlier sign-in is sent, only an id, and the reply must not give an
        // email address for it.
        var answer = await Api.PostAsync<AppleUserInfo_Response>("api/apple_user", new AppleUserInfo_Request { appleUserID = "001234.abcd" });

        Assert.Equal("false", answer.Reply.result);
        Assert.Equal("", answer.Reply.data.email);
        Assert.Equal("Apple account details are not shared by this server. Please sign in with Apple again.", answer.Reply.message);
    }

    [SkippableFact]
    public async Task An_address_signs_up_once_whatever_its_case_or_spaces()
    {
        var user = await Api.SignUpAndInAsync();

        // Differs from the stored address only by capitals and a leading space, so it must count
        // as the same one.
        var again = await Api.PostAsync<RegisterResponseClass>("api/auth/signup",
            new RegisterRequestClass { email = " " + user.Email.ToUpperInvariant(), password = "another-pass", name = "Other" });

        Assert.Equal("false", again.Reply.result);
        Assert.Equal("This email is already registered. Please sign in.", again.Reply.message);
    }

    [SkippableFact]
    public async Task Simultaneous_sign_ups_with_one_address_store_exactly_one_account()
    {
        var email = Fixtures.Accounts.NewEmail();
        // Every other attempt uses capitals, so the race also covers the comparison that ignores
        // case. Each has its own password, which later shows whose account was stored.
        var attempts = Enumerable.Range(0, 12).Select(i => Api.PostAsync<RegisterResponseClass>("api/auth/signup",
            new RegisterRequestClass { email = i % 2 == 0 ? email : email.ToUpperInvariant(), password = "password-" + i, name = "Racer " + i }));

        // The query is lazy: the requests start here, one after another without waiting for
        // replies, so they overlap on the server. Looking an address up and then storing it in two
        // separate steps could let several through.
        var replies = await Task.WhenAll(attempts);

        Assert.Single(replies, r => r.Reply.result == "true");
        Assert.All(replies.Where(r => r.Reply.result != "true"), r => Assert.Equal("This email is already registered. Please sign in.", r.Reply.message));
        // WhenAll keeps the order of the attempts, so the index of the successful reply is also
        // the number in its password.
        var winner = Array.FindIndex(replies, r => r.Reply.result == "true");
        var login = await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = email, password = "password-" + winner });
        Assert.Equal("true", login.Reply.result);
    }

    /// <summary>
    /// One message for both cases keeps the reply from telling whether an address is registered.
    /// </summary>
    [SkippableTheory]
    [InlineData(true, "wrong password")]
    [InlineData(false, "whatever")]
    public async Task Wrong_passwords_and_unknown_addresses_get_one_and_the_same_refusal(bool knownAddress, string password)
    {
        var email = knownAddress ? (await Api.SignUpAndInAsync()).Email : Fixtures.Accounts.NewEmail();

        var answer = await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = email, password = password });

        Assert.Equal("false", answer.Reply.result);
        Assert.Equal("Invalid email or password.", answer.Reply.message);
        Assert.Equal("", answer.Reply.data.token);
    }

    [SkippableFact]
    public async Task An_account_is_locked_after_five_failures_even_for_the_right_password()
    {
        var user = await Api.SignUpAndInAsync();
        // All five failures get the ordinary refusal. The lock shows only on the sixth attempt,
        // which is refused although its password is right.
        for (var i = 0; i < 5; i++)
        {
            var wrong = await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = "nope" + i });
            Assert.Equal("Invalid email or password.", wrong.Reply.message);
        }

        var locked = await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = user.Password });

        Assert.Equal(HttpStatusCode.TooManyRequests, locked.Status);
        Assert.Equal("false", locked.Reply.result);
        Assert.StartsWith("Too many failed sign-ins. Please try again in ", locked.Reply.message);
        // Another user can still sign in through the same client, so the lock holds for the
        // account and not for the caller.
        var other = await Api.SignUpAndInAsync();
        Assert.NotEqual("", other.Token);
    }

    [SkippableFact]
    public async Task Signing_out_ends_that_session_and_no_other()
    {
        var user = await Api.SignUpAndInAsync();
        // A second sign-in gives the same user a second session, which has to survive the sign-out
        // of the first.
        var other = (await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = user.Password })).Reply.data.token;

        var signOut = await Api.PostRawAsync<SignOutResponse>("api/auth/logout", "", user.Token);
        // Signing out again with the ended token still answers "true", so a client may repeat the
        // call. Only a call without any token gets 401.
        var again = await Api.PostRawAsync<SignOutResponse>("api/auth/logout", "", user.Token);
        var anonymous = await Api.PostRawAsync<SignOutResponse>("api/auth/logout", "");

        Assert.Equal(("true", "You have been signed out."), (signOut.Reply.result, signOut.Reply.message));
        Assert.Equal("true", again.Reply.result);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.Status);
        // Sign-out accepts the old token, but reading details with it must fail, which shows that
        // the session has really ended.
        var revoked = await Api.PostAsync<Refresh_User_Response>("api/auth/refresh_user", new Refresh_User_Request { userid = user.Id }, user.Token);
        Assert.Equal(HttpStatusCode.Unauthorized, revoked.Status);
        Assert.Equal("Your session has expired. Please sign in again.", revoked.Reply.message);
        Assert.Equal("true", (await Details(user.Id, other)).result);
    }

    [SkippableFact]
    public async Task Changing_the_password_needs_the_current_one_and_ends_the_other_sessions()
    {
        var user = await Api.SignUpAndInAsync();
        // A session besides the one that makes the change, to show which of them is ended.
        var second = (await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = user.Password })).Reply.data.token;

        var wrongCurrent = await Change(user, "not it", "brand-new-pass");
        Assert.Equal("The current password is not correct.", wrongCurrent.message);
        // Seven characters, one below the minimum; the current password is right here, so only the
        // length can be the reason.
        var tooShort = await Change(user, user.Password, "short77");
        Assert.Equal("Minimum 8 characters are required", tooShort.message);
        var changed = await Change(user, user.Password, "brand-new-pass");
        Assert.Equal("true", changed.result);

        // The session that changed the password stays valid, and the other one is ended.
        Assert.Equal("true", (await Details(user.Id, user.Token)).result);
        Assert.Equal("Your session has expired. Please sign in again.", (await Details(user.Id, second)).message);
        var oldPassword = await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = user.Password });
        Assert.Equal("false", oldPassword.Reply.result);
        var newPassword = await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = "brand-new-pass" });
        Assert.Equal("true", newPassword.Reply.result);
    }

    [SkippableFact]
    public async Task Forgot_password_answers_alike_for_known_and_unknown_addresses_and_mails_only_the_known()
    {
        var user = await Api.SignUpAndInAsync();
        var outbox = fixture.Server.OutboxFolder;
        // The server is shared, so mails from other tests may be there already, and the folder may
        // not exist before the first one is written.
        var before = Directory.Exists(outbox) ? Directory.GetFiles(outbox, "*.eml").Length : 0;

        var known = await Api.PostAsync<ForgotPasswordResponse>("api/auth/forgotpassword", new ForgotPasswordRequest { email = user.Email });
        var unknown = await Api.PostAsync<ForgotPasswordResponse>("api/auth/forgotpassword", new ForgotPasswordRequest { email = Fixtures.Accounts.NewEmail() });

        // The whole reply text is compared, since any difference would tell whether the address
        // has an account.
        Assert.Equal(known.Text, unknown.Text);
        Assert.Equal("true", known.Reply.result);
        var mails = Directory.GetFiles(outbox, "*.eml");
        // Two requests but one more mail: the unknown address gets none, even though its reply
        // looks the same.
        Assert.Equal(before + 1, mails.Length);
        var mail = Outbox.Latest(outbox);
        Assert.Contains(user.Email, mail);
        Assert.DoesNotContain(user.Password, mail);
        Assert.NotNull(Outbox.ResetLink(mail));

        // A repeat right after the first gets the same reply but sends no second mail, so the
        // count stays at one more than before.
        var again = await Api.PostAsync<ForgotPasswordResponse>("api/auth/forgotpassword", new ForgotPasswordRequest { email = user.Email });
        Assert.Equal(known.Text, again.Text);
        Assert.Equal(before + 1, Directory.GetFiles(outbox, "*.eml").Length);
    }

    [SkippableFact]
    public async Task Only_the_newest_fifty_sign_ins_of_a_user_stay_valid()
    {
        var user = await Api.SignUpAndInAsync();
        // The sign-up helper gives the first token and the loop adds 50, which makes 51. Index 0
        // is then the oldest and falls out, while index 1 is the oldest of the fifty that stay
        // valid.
        var tokens = new List<string> { user.Token };
        for (var i = 0; i < 50; i++)
        {
            tokens.Add((await Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = user.Password })).Reply.data.token);
        }

        Assert.Equal("false", (await Details(user.Id, tokens[0])).result);
        Assert.Equal("true", (await Details(user.Id, tokens[1])).result);
        Assert.Equal("true", (await Details(user.Id, tokens[^1])).result);
    }

    /// <summary>
    /// Sends the token the user got at sign-up, so that is the session making the change. Only the
    /// parsed reply is returned; a test that needs the HTTP status must post the request itself.
    /// </summary>
    private async Task<ResetPasswordResponse> Change(SignedInUser user, string current, string next) =>
        (await Api.PostAsync<ResetPasswordResponse>("api/auth/changepassword",
            new ResetPasswordRequest { userid = user.Id, email = user.Email, current_password = current, new_password = next }, user.Token)).Reply;

    /// <summary>
    /// Serves as the probe for a live session: the result is "true" while the token is valid, and
    /// otherwise the message says why not.
    /// </summary>
    private async Task<Refresh_User_Response> Details(string id, string token) =>
        (await Api.PostAsync<Refresh_User_Response>("api/auth/refresh_user", new Refresh_User_Request { userid = id }, token)).Reply;
}

/// <summary>
/// Inherits all the cases and supplies the server; the class fixture starts it once for the whole
/// class.
/// </summary>
public sealed class AccountsOnSqlite(SqliteServer fixture) : AccountsTests(fixture), IClassFixture<SqliteServer>;

/// <summary>
/// The same cases on PostgreSQL, so a rule kept by only one of the databases, such as one account
/// per address under simultaneous sign-ups, shows up as a difference between the two classes.
/// </summary>
public sealed class AccountsOnPostgres(PostgresServer fixture) : AccountsTests(fixture), IClassFixture<PostgresServer>;
