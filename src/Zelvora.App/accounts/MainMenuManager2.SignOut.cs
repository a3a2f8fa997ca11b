using System.Collections;
using System.Text;
using Zelvora.App.Core;
using Zelvora.Engine.Steps;
using Zelvora.Platform.Net;

namespace Zelvora.App.Accounts;

public partial class MainMenuManager2
{
    public const string SignOutRequestLabel = "#### SIGN OUT REQUEST : ";
    public const string SignOutResponseLabel = "#### SIGN OUT RESPONSE: ";

    /// <summary>
    /// Ends the session at the server as well, which otherwise honours the token for months. The token is read before
    /// the saved sign-in goes, and the sign-out on this machine does not wait for the reply: without a network it still
    /// signs out here, and the token then lapses at the server in its own time.
    /// </summary>
    private void RevokeSession(string token)
    {
        if (token.Length == 0) return;
        var call = new HttpCall("POST", ZLV_Backend.LOGOUT)
        {
            Body = Encoding.UTF8.GetBytes("{}"),
            Headers = [new("Content-Type", Exchange.JsonContentType), new("Authorization", "Bearer " + token)],
            Timeout = TimeSpan.FromSeconds(15),
        };
        Engine.Log.Info(SignOutRequestLabel + ZLV_Backend.LOGOUT);
        StartStep(SignOutReplyCo(Engine.Services.Get<IHttpService>().Send(call)), nameof(SignOutReplyCo));
    }

    private IEnumerator SignOutReplyCo(HttpExchange exchange)
    {
        yield return Wait.Until(() => exchange.IsDone);
        Engine.Log.Info(SignOutResponseLabel + exchange.Reply.Text);
    }
}
