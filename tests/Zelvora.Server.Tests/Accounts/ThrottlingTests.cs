/*
 * Checks the limits on sign-ins, sign-ups and reset links, mostly with requests sent in parallel.
 * Tests on the standard server use its default limits, while those on the quick server use short
 * locks and a clock that the test advances itself. FromAddress gives a client its own loopback
 * source address, which lets one test act as several clients. The tests of a class share both
 * servers, so each uses fresh accounts and addresses of its own to keep counts apart. The sealed
 * classes at the end run the tests on SQLite and PostgreSQL.
 */
using System.Net;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Accounts;

/// <summary>Short locks, a low sign-up limit and a clock moved by hand, so that locks can be seen to lapse, grow and hold within a test.</summary>
public sealed class QuickLocksSqlite : SqliteServer
{
    /// <summary>
    /// The server and the tests must hold this same instance, or advancing it would not move the
    /// server's time. As an initializer it runs before the base constructor, so it is set by the
    /// time Configure reads it.
    /// </summary>
    public HandClock Clock { get; } = new();

    protected override void Configure(EmbeddedServerOptions options) => QuickLocks.Configure(options, Clock);
}

public sealed class QuickLocksPostgres : PostgresServer
{
    public HandClock Clock { get; } = new();

    protected override void Configure(EmbeddedServerOptions options) => QuickLocks.Configure(options, Clock);
}

internal static class QuickLocks
{
    /// <summary>
    /// Used both for the setting and for the expected count, so the two cannot drift apart.
    /// </summary>
    public const int SignUps = 3;

    public static void Configure(EmbeddedServerOptions options, HandClock clock)
    {
        options.Clock = clock;
        // One second is the base of the doubling that the tests follow: 1 s for the first lock, 2
        // s for the second.
        options.Settings["Accounts:FirstLockSeconds"] = "1";
        options.Settings["Accounts:MaxSignUpsPerClient"] = SignUps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Sign-in and sign-up limits under parallel requests, each source address a different loopback address.</summary>
public abstract class ThrottlingTests(ServerFixture standard, ServerFixture quick, HandClock clock)
{
    /// <summary>
    /// The reply to a guess whose password was really checked. Guesses refused by a lock get
    /// another text, so comparing with this one separates the two.
    /// </summary>
    private const string Wrong = "Invalid email or password.";

    [SkippableFact]
    public async Task A_hundred_parallel_guesses_check_at_most_five_and_the_owner_still_signs_in_from_elsewhere()
    {
        var owner = await standard.Api.SignUpAndInAsync();
        var attacker = FromAddress.Api(standard.Server, "127.0.0.2");

        // The guesses start without waiting for each other, so a limit that looked just at
        // finished failures would let more than five through.
        var guesses = await Task.WhenAll(Enumerable.Range(0, 100).Select(i =>
            attacker.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = owner.Email, password = "guess-number-" + i })));

        var checkedGuesses = guesses.Count(g => g.Reply.message == Wrong);
        // The lower bound shows that guesses were checked at all; the upper bound is the limit on
        // failures.
        Assert.InRange(checkedGuesses, 1, 5);
        Assert.All(guesses.Where(g => g.Reply.message != Wrong), g =>
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, g.Status);
            Assert.StartsWith("Too many failed sign-ins. Please try again in ", g.Reply.message);
            Assert.InRange(g.RetryAfter!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
        });

        // The right password is refused too, so the lock gives no hint that a guess was correct.
        var rightPasswordThere = await attacker.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = owner.Email, password = owner.Password });
        Assert.Equal(HttpStatusCode.TooManyRequests, rightPasswordThere.Status);

        // Success from a third address shows that the lock does not shut the owner out everywhere.
        var elsewhere = await FromAddress.Api(standard.Server, "127.0.0.3").PostAsync<LoginResponseClass>("api/auth/login",
            new LoginRequestClass { email = owner.Email, password = owner.Password });
        Assert.Equal("true", elsewhere.Reply.result);
    }

    [SkippableFact]
    public async Task Each_lock_lasts_twice_the_one_before_and_a_guess_after_it_locks_again()
    {
        var owner = await quick.Api.SignUpAndInAsync();
        var guesser = FromAddress.Api(quick.Server, "127.0.0.4");
        Task<ApiAnswer<LoginResponseClass>> Try(string password) =>
            guesser.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = owner.Email, password = password });

        // Five failures are still answered as wrong passwords. The fifth sets the lock, which the
        // next try meets whatever its password.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(Wrong, (await Try("guess-number-" + i)).Reply.message);
        }

        var first = await Try(owner.Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, first.Status);
        Assert.Equal(TimeSpan.FromSeconds(1), first.RetryAfter);

        // At 999 ms the lock has 1 ms left; 2 ms more make 1001 ms, just past its end. The refused
        // try in between must not prolong the lock, or the next guess would not be checked.
        clock.Advance(TimeSpan.FromMilliseconds(999));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Try(owner.Password)).Status);
        clock.Advance(TimeSpan.FromMilliseconds(2));
        // A single failure after the lapse is enough to lock again, for 2 s. The earlier failures
        // still count, so no new run of five is granted.
        Assert.Equal(Wrong, (await Try("one more guess")).Reply.message);
        var second = await Try(owner.Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, second.Status);
        Assert.Equal(TimeSpan.FromSeconds(2), second.RetryAfter);

        clock.Advance(TimeSpan.FromMilliseconds(2001));
        Assert.Equal("true", (await Try(owner.Password)).Reply.result);
    }

    [SkippableFact]
    public async Task A_password_reset_lifts_the_lock_on_the_account()
    {
        var owner = await standard.Api.SignUpAndInAsync();
        var client = FromAddress.Api(standard.Server, "127.0.0.5");
        // Five failures bring on the lock, and the sixth try meets it.
        for (var i = 0; i < 6; i++)
        {
            await client.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = owner.Email, password = "guess-number-" + i });
        }

        await client.PostAsync<ForgotPasswordResponse>("api/auth/forgotpassword", new ForgotPasswordRequest { email = owner.Email });
        // The link is read from the server's outbox folder right after the request, before another
        // message can become the latest.
        var link = Outbox.ResetLink(Outbox.Latest(standard.Server.OutboxFolder))!;
        using var reset = await PostResetAsync(client.Http, link, "a-brand-new-password");
        Assert.Equal(HttpStatusCode.OK, reset.StatusCode);

        // Comes from the same address that made the failures, so success shows that the reset
        // cleared the lock there.
        var signIn = await client.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = owner.Email, password = "a-brand-new-password" });
        Assert.Equal("true", signIn.Reply.result);
    }

    [SkippableFact]
    public async Task A_reset_link_used_by_twenty_parallel_requests_changes_the_password_once()
    {
        var owner = await standard.Api.SignUpAndInAsync();
        await standard.Api.PostAsync<ForgotPasswordResponse>("api/auth/forgotpassword", new ForgotPasswordRequest { email = owner.Email });
        var link = Outbox.ResetLink(Outbox.Latest(standard.Server.OutboxFolder))!;
        using var http = FromAddress.Http(standard.Server, "127.0.0.6");

        // Each request sends a different password, so the one that works afterwards tells which
        // request won.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => PostResetAsync(http, link, "new-password-" + i)));

        // Task.WhenAll keeps the order of its tasks, so index i matches "new-password-i".
        var winners = Enumerable.Range(0, 20).Where(i => replies[i].StatusCode == HttpStatusCode.OK).ToList();
        var winner = Assert.Single(winners);
        Assert.All(replies.Where(r => r.StatusCode != HttpStatusCode.OK), r => Assert.Equal(HttpStatusCode.Gone, r.StatusCode));
        var signIn = await standard.Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = owner.Email, password = "new-password-" + winner });
        Assert.Equal("true", signIn.Reply.result);
        // The remainder keeps the neighbour in range: for winner 19 it is 0, for winner 4 it is 5.
        // Its password must not have been stored, even briefly as the last write.
        var loser = await standard.Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = owner.Email, password = "new-password-" + ((winner + 1) % 20) });
        Assert.Equal(Wrong, loser.Reply.message);
        foreach (var reply in replies)
        {
            reply.Dispose();
        }
    }

    [SkippableFact]
    public async Task Parallel_sign_ups_from_one_address_make_no_more_accounts_than_its_limit()
    {
        var flooder = FromAddress.Api(quick.Server, "127.0.0.7");

        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => flooder.PostAsync<RegisterResponseClass>("api/auth/signup",
            new RegisterRequestClass { email = Fixtures.Accounts.NewEmail(), password = "long enough password", name = "Flood" })));

        // The count must be exact: of 12 parallel sign-ups 3 succeed and 9 are refused. Fewer
        // would mean that refused requests had used up places.
        Assert.Equal(QuickLocks.SignUps, replies.Count(r => r.Reply.result == "true"));
        Assert.All(replies.Where(r => r.Reply.result != "true"), r =>
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, r.Status);
            Assert.StartsWith("Too many accounts were made from this address. Please try again in ", r.Reply.message);
            Assert.NotNull(r.RetryAfter);
        });
        var elsewhere = await FromAddress.Api(quick.Server, "127.0.0.8").PostAsync<RegisterResponseClass>("api/auth/signup",
            new RegisterRequestClass { email = Fixtures.Accounts.NewEmail(), password = "long enough password", name = "Other" });
        Assert.Equal("true", elsewhere.Reply.result);
    }

    /// <summary>
    /// Posts the reset form with the token taken from the link. The link must contain "token=", and
    /// the token must come last, since everything after it is used. Unescaping comes first because
    /// the form content encodes again: "a%2Bb" becomes "a+b" here and goes out as "a%2Bb", not as
    /// "a%252Bb".
    /// </summary>
    private static Task<HttpResponseMessage> PostResetAsync(HttpClient http, string link, string password) =>
        http.PostAsync("reset-password", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = Uri.UnescapeDataString(link[(link.IndexOf("token=", StringComparison.Ordinal) + "token=".Length)..]),
            ["password"] = password,
            ["confirm"] = password,
        }));
}

/// <summary>
/// The clock comes from the same fixture as the quick server, so the tests move the time that this
/// server reads.
/// </summary>
public sealed class ThrottlingOnSqlite(SqliteServer standard, QuickLocksSqlite quick)
    : ThrottlingTests(standard, quick, quick.Clock), IClassFixture<SqliteServer>, IClassFixture<QuickLocksSqlite>;

public sealed class ThrottlingOnPostgres(PostgresServer standard, QuickLocksPostgres quick)
    : ThrottlingTests(standard, quick, quick.Clock), IClassFixture<PostgresServer>, IClassFixture<QuickLocksPostgres>;
