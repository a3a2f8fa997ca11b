/*
 * Checks that failed sign-ins count against the client that makes them, even when each one names a
 * different address. Two fixtures lower the per-client limit to 3, one on SQLite and one on
 * PostgreSQL. The abstract class holds the test, and the sealed classes at the end run it on each
 * database through xUnit class fixtures.
 */
using System.Net;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Accounts;

public sealed class StrictClientLimitSqlite : SqliteServer
{
    protected override void Configure(EmbeddedServerOptions options) => options.Settings["Accounts:MaxFailuresPerClient"] = "3";
}

public sealed class StrictClientLimitPostgres : PostgresServer
{
    protected override void Configure(EmbeddedServerOptions options) => options.Settings["Accounts:MaxFailuresPerClient"] = "3";
}

public abstract class ClientThrottlingTests(ServerFixture fixture)
{
    [SkippableFact]
    public async Task Failures_spread_over_many_addresses_lock_the_client_that_made_them()
    {
        var user = await fixture.Api.SignUpAndInAsync();
        // A fresh address per failure keeps each address at a single failure, so a per-account
        // limit could not cause the lock.
        for (var i = 0; i < 3; i++)
        {
            var guess = await fixture.Api.PostAsync<LoginResponseClass>("api/auth/login",
                new LoginRequestClass { email = Fixtures.Accounts.NewEmail(), password = "guess" });
            Assert.Equal("Invalid email or password.", guess.Reply.message);
        }

        // The password is right, so the refusal comes from the client's three failures.
        var locked = await fixture.Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = user.Password });

        Assert.Equal(HttpStatusCode.TooManyRequests, locked.Status);
        Assert.StartsWith("Too many failed sign-ins.", locked.Reply.message);
    }
}

public sealed class ClientThrottlingOnSqlite(StrictClientLimitSqlite fixture) : ClientThrottlingTests(fixture), IClassFixture<StrictClientLimitSqlite>;

public sealed class ClientThrottlingOnPostgres(StrictClientLimitPostgres fixture) : ClientThrottlingTests(fixture), IClassFixture<StrictClientLimitPostgres>;
