using System.Security.Cryptography;
using System.Text;
using Zelvora.Engine;
using Zelvora.Engine.Storage;
using Zelvora.Platform.Net;

namespace Zelvora.App.Core;

/// <summary>
/// The last good reply of each catalogue request (categories, interview lists, an interview's questions), kept in
/// the data folder, so an interview the user has opened before can be practised while the server cannot be reached;
/// the answers then wait in the upload queue.
/// </summary>
public static class OfflineReplies
{
    public const string OfflineLabel = "#### OFFLINE COPY : ";

    /// <summary>Keeps a good reply; stands in the kept one for a request that got no reply at all.</summary>
    public static HttpReply Through(GameEngine engine, HttpCall call, HttpReply reply)
    {
        var path = PathOf(engine, call);
        if (!reply.IsNetworkError)
        {
            if (reply.Status == 200 && reply.Body.Length > 0) Keep(engine, path, reply.Body);
            return reply;
        }
        if (!File.Exists(path)) return reply;
        engine.Log.Info(OfflineLabel + call.Url);
        return new HttpReply(200, File.ReadAllBytes(path), null);
    }

    /// <summary>Drops the kept reply of a request, for a reply about the user that must not outlast their sign-out.</summary>
    public static void Forget(GameEngine engine, string url, string body)
    {
        try
        {
            File.Delete(PathOf(engine, new HttpCall("POST", url) { Body = Encoding.UTF8.GetBytes(body) }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning("The offline copy could not be removed: " + e.Message);
        }
    }

    private static void Keep(GameEngine engine, string path, byte[] body)
    {
        try
        {
            DurableFile.Replace(path, body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning("The offline copy could not be kept: " + e.Message);
        }
    }

    // The endpoint without the server's address (the embedded server's port changes) and the body, which names the user.
    private static string PathOf(GameEngine engine, HttpCall call)
    {
        var endpoint = Interview.Upload.Queue.UploadQueue.EndpointOf(call.Url);
        var key = SHA256.HashData([.. Encoding.UTF8.GetBytes(endpoint + "\n"), .. call.Body ?? []]);
        return Path.Combine(engine.Folders.Data, "offline", Convert.ToHexStringLower(key) + ".json");
    }
}
