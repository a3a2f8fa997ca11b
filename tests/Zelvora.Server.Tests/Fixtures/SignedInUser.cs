/*
 * Signs a new user up and then in over the API, and pairs the id and token from the login reply
 * with the credentials used, so a test can begin with an authenticated account.
 */
using Zelvora.Contracts;

namespace Zelvora.Server.Tests.Fixtures;

public sealed record SignedInUser(string Id, string Token, string Email, string Password, string Name);

public static class Accounts
{
    /// <summary>
    /// A new address on each call keeps tests that share one database from colliding.
    /// </summary>
    public static string NewEmail() => $"user.{Guid.NewGuid():N}@example.org";

    public static async Task<SignedInUser> SignUpAndInAsync(this ApiClient api, string? name = null)
    {
        var email = NewEmail();
        const string password = "correct horse battery";
        name ??= "Ana Test";
        var signup = await api.PostAsync<RegisterResponseClass>("api/auth/signup",
            new RegisterRequestClass { email = email, password = password, name = name });
        Assert.Equal("true", signup.Reply.result);

        var login = await api.PostAsync<LoginResponseClass>("api/auth/login", new LoginRequestClass { email = email, password = password });
        Assert.Equal("true", login.Reply.result);
        return new SignedInUser(login.Reply.data.id, login.Reply.data.token, email, password, name);
    }
}
