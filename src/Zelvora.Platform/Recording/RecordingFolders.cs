namespace Zelvora.Platform.Recording;

/// <summary>Where a writer leaves its files when it is not told otherwise: the user's cache, as temporary files go.</summary>
public static class RecordingFolders
{
    public static string DefaultOutput
    {
        get
        {
            var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(cache))
                cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return Path.Combine(cache, "zelvora", "recordings");
        }
    }
}
