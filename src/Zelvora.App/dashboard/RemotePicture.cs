using System.Collections;
using Zelvora.Engine;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.Steps;
using Zelvora.Platform.Net;
using Zelvora.Platform.Pictures;

namespace Zelvora.App.Dashboard;

/// <summary>One picture fetched from an address and decoded, for a step to wait on; a failure leaves <see cref="Texture"/> null and says why.</summary>
public sealed class RemotePicture
{
    public PixelTexture? Texture { get; private set; }

    public string Problem { get; private set; } = "";

    public IEnumerator Fetch(GameEngine engine, string url)
    {
        var exchange = engine.Services.Get<IHttpService>().Send(HttpCall.Get(url));
        yield return Wait.Until(() => exchange.IsDone);
        var reply = exchange.Reply;
        if (reply.IsNetworkError || reply.IsHttpError)
        {
            Problem = reply.Error ?? $"HTTP {reply.Status}";
            yield break;
        }
        Texture = PictureCodec.TryDecode(reply.Body);
        if (Texture == null) Problem = "not a picture this app can show";
    }
}
