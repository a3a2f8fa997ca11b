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
        var first = await fixture.Api.SignUpAndInAsync();
        var second = await fixture.Api.SignUpAndInAsync();

        await using var scope = fixture.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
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
            var weak = new Zelvora.Server.Accounts.PasswordHasher(new Zelvora.Server.Hosting.ServerSettings { Accounts = { PasswordIterations = 1_000 } });
            stored.PasswordHash = weak.Hash(user.Password);
            await db.SaveChangesAsync();
        }

        var login = await fixture.Api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = user.Email, password = user.Password });

        Assert.Equal("true", login.Reply.result);
        await using var check = fixture.Server.Services.CreateAsyncScope();
        var hash = await check.ServiceProvider.GetRequiredService<ZelvoraDb>().Users.Where(u => u.NormalizedEmail == user.Email).Select(u => u.PasswordHash).SingleAsync();
        Assert.StartsWith("pbkdf2-sha256$600000$", hash);
    }
}
