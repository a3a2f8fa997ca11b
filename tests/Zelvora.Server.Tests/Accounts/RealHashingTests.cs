/*
 * Runs the server with costly password hashing to check the stored hash format, the upgrade of
 * cheaper hashes and the limit on waiting hashes. The first fixture leaves the iteration count
 * alone, and its tests open a service scope on the running server to read or replace stored
 * hashes. The second fixture makes hashing slow and narrow, so that a burst of sign-ups overflows
 * the queue. Each fixture has its own test class, since the settings are fixed for the whole
 * server.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Zelvora.Contracts;
using Zelvora.Server.Data;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Accounts;

/// <summary>The production hashing setting, kept by one class while the others lower it for speed.</summary>
public sealed class ProductionHashingServer : SqliteServer
{
    protected override int? PasswordIterations => null;
}

public sealed class RealHashingTests(ProductionHashingServer fixture) : IClassFixture<ProductionHashingServer>
{
    [SkippableFact]
    public async Task Passwords_are_stored_as_salted_pbkdf2_of_600000_iterations_and_still_sign_in()
    {
        // Two accounts are needed to show that hashes differ from one user to the next.
        var first = await fixture.Api.SignUpAndInAsync();
        var second = await fixture.Api.SignUpAndInAsync();

        await using var scope = fixture.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
        // The lookup compares NormalizedEmail with the fixture's email directly, so that email
        // must already be in normalized form; otherwise fewer than two rows come back.
        var hashes = await db.Users.AsNoTracking()
            .Where(u => u.NormalizedEmail == first.Email || u.NormalizedEmail == second.Email)
            .Select(u => u.PasswordHash)
            .ToListAsync();

        Assert.Equal(2, hashes.Count);
        Assert.All(hashes, h =>
        {
            Assert.StartsWith("pbkdf2-sha256$600000$", h);
            Assert.DoesNotContain(first.Password, h);
        });
        // Splitting at '$' puts the scheme at index 0 and 600000 at index 1. The fields at 2 and 3
        // must both differ between the accounts.
        Assert.NotEqual(hashes[0].Split('$')[2], hashes[1].Split('$')[2]);
        Assert.NotEqual(hashes[0].Split('$')[3], hashes[1].Split('$')[3]);
    }

    [SkippableFact]
    public async Task A_hash_made_with_fewer_iterations_is_upgraded_at_the_next_sign_in()
    {
        var user = await fixture.Api.SignUpAndInAsync();
        await using (var scope = fixture.Server.Services.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
            var stored = await db.Users.SingleAsync(u => u.NormalizedEmail == user.Email);
            // A hasher built by hand with 1,000 iterations replaces the stored hash with one for
            // the same password, so the sign-in below can still succeed.
            var weak = new Zelvora.Server.Accounts.PasswordHasher(new Zelvora.Server.Hosting.ServerSettings { Accounts = { PasswordIterations = 1_000 } });
            stored.PasswordHash = weak.Hash(user.Password);
            await db.SaveChangesAsync();
        }

        var login = await fixture.Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = user.Password });

        Assert.Equal("true", login.Reply.result);
        // A new scope brings a new context, so the hash is what the sign-in saved and not the
        // entity changed above.
        await using var check = fixture.Server.Services.CreateAsyncScope();
        var hash = await check.ServiceProvider.GetRequiredService<ZelvoraDb>().Users.Where(u => u.NormalizedEmail == user.Email).Select(u => u.PasswordHash).SingleAsync();
        Assert.StartsWith("pbkdf2-sha256$600000$", hash);
    }
}

/// <summary>One hashing thread with room for one waiting hash, and hashes slow enough to be outrun by a burst.</summary>
public sealed class OneHashAtATimeServer : SqliteServer
{
    /// <summary>
    /// Five times the 600,000 of the production setting, so the first hash is still running when
    /// the rest of the burst arrives.
    /// </summary>
    protected override int? PasswordIterations => 3_000_000;

    protected override void Configure(EmbeddedServerOptions options)
    {
        options.Settings["Accounts:HashingThreads"] = "1";
        options.Settings["Accounts:HashingQueueLength"] = "1";
    }
}

public sealed class HashingQueueTests(OneHashAtATimeServer fixture) : IClassFixture<OneHashAtATimeServer>
{
    [SkippableFact]
    public async Task Sign_ups_beyond_the_hashing_queue_are_told_the_server_is_busy_while_other_endpoints_answer()
    {
        // ToList starts the eight requests at once. Left lazy, the query would send nothing until
        // WhenAll enumerates it, after the catalogue call.
        var flood = Enumerable.Range(0, 8).Select(_ => fixture.Api.PostAsync<RegisterResponseClass>("api/auth/signup",
            new RegisterRequestClass { email = Fixtures.Accounts.NewEmail(), password = "long enough password", name = "Flood" })).ToList();
        var catalogue = await fixture.Api.PostRawAsync<GetInterviewCategoryResponse>("api/interview/categories", "");
        var replies = await Task.WhenAll(flood);

        Assert.Equal("true", catalogue.Reply.result);
        Assert.NotEmpty(catalogue.Reply.data);
        // How many get through depends on timing, so the test asks for at least one success and at
        // least one refusal rather than exact counts.
        Assert.Contains(replies, r => r.Reply.result == "true");
        var busy = replies.Where(r => r.Reply.result != "true").ToList();
        Assert.NotEmpty(busy);
        Assert.All(busy, r =>
        {
            Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, r.Status);
            Assert.Equal("The server is busy. Please try again in a moment.", r.Reply.message);
            Assert.NotNull(r.RetryAfter);
        });
    }
}
