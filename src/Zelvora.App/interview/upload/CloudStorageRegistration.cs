using Zelvora.App.Core;
using Zelvora.Engine;
using Zelvora.Platform.Cloud;

namespace Zelvora.App.Interview.Upload;

/// <summary>
/// The engine's cloud-storage client: the host's, or one on the app's own server (its storage host) that sends the
/// saved sign-in's bearer token, which storage writes require.
/// </summary>
public static class CloudStorageRegistration
{
    public static ICloudStorage Of(GameEngine engine)
    {
        var storage = engine.Services.TryGet<ICloudStorage>();
        if (storage != null) return storage;
        var client = new CloudStorageClient(new CloudStorageOptions
        {
            Host = new Uri(BuildSettings.Current.ServerAddress),
            DefaultBucket = BuildSettings.Current.StorageBucketName,
            AccessToken = () => SavedSignIn.Token(engine),
        });
        engine.Services.Set<ICloudStorage>(client);
        engine.Quitting += client.Dispose;
        return client;
    }

    /// <summary>The bucket the client was configured with; empty when the host's client names none.</summary>
    public static string BucketName(GameEngine engine)
        => Of(engine) is CloudStorageClient client ? client.Options.DefaultBucket : BuildSettings.Current.StorageBucketName;

    /// <summary>Nothing to install on the desktop: the client is usable once it can be built.</summary>
    public static DependencyStatus CheckDependencies(GameEngine engine)
    {
        try
        {
            Of(engine);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException)
        {
            engine.Log.Error("Cloud storage is not configured: " + e.Message);
            return DependencyStatus.UnavailableOther;
        }
    }
}
