namespace Zelvora.Platform.Net;

/// <summary>The app's only way onto the network; scenes never create an HttpClient.</summary>
public interface IHttpService
{
    /// <summary>Starts <paramref name="call"/>; the returned exchange completes on the main thread.</summary>
    HttpExchange Send(HttpCall call);
}
