/*
 * Creates an account over HTTP and signs in to it, so that a test can begin with a valid token.
 * SignUpAndIn sends both requests in turn through Post, which blocks until the reply has been
 * read. A refusal at either step throws with the server's message, so the test stops there and not
 * at some later check.
 */
using System.Net.Http.Json;
using System.Text;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;

namespace Zelvora.App.Tests.Practice;

/// <summary>A new user signed up and in through the shared server's API, as the accounts screens leave one.</summary>
internal static class TestUser
{
    public const string Password = "Tr0ub4dor&3-horse";
    private static readonly HttpClient Http = new();

    public static LoginResponseClass SignUpAndIn()
    {
        // The GUID keeps the address unique on a server shared by many tests.
        var email = $"pia.{Guid.NewGuid():N}@example.org";
        var api = SharedServer.Server.ApiBase;
        var registered = Post<RegisterResponseClass>(api + "auth/signup", new RegisterRequestClass { email = email, password = Password, name = "Pia Practice" });
        if (registered.result != "true") throw new InvalidOperationException("Sign-up refused: " + registered.message);
        var login = Post<LoginResponseClass>(api + "auth/login", new LoginRequestClass { email = email, password = Password });
        if (login.result != "true" || login.data.token.Length == 0) throw new InvalidOperationException("Sign-in refused: " + login.message);
        // The password is blanked before the response is handed on.
        login.data.password = "";
        return login;
    }

    private static T Post<T>(string url, object body) where T : class, new()
    {
        using var content = new StringContent(RecordJson.Serialize(body), Encoding.UTF8, "application/json");
        // The HTTP status is not looked at; callers judge the reply by its result field.
        using var reply = Http.PostAsync(url, content).GetAwaiter().GetResult();
        return RecordJson.Parse<T>(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }
}
