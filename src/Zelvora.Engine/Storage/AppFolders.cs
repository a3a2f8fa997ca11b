namespace Zelvora.Engine.Storage;

/// <summary>
/// Where the app keeps its files, after the XDG base directories: data (recordings, embedded database and storage, logs),
/// config (the preference store) and cache (temporary files). Each folder is created the first time it is asked for.
/// </summary>
public sealed class AppFolders
{
    public const string AppName = "zelvora";

    private readonly string _data;
    private readonly string _cache;
    private readonly string _config;

    /// <summary>Explicit folders, used as they are (tests pass temporary ones).</summary>
    public AppFolders(string data, string cache, string config)
    {
        _data = Path.GetFullPath(data);
        _cache = Path.GetFullPath(cache);
        _config = Path.GetFullPath(config);
    }

    /// <summary>The folders for this user: <c>$XDG_DATA_HOME/zelvora</c> (default <c>~/.local/share/zelvora</c>) and likewise for cache and config.</summary>
    public static AppFolders FromEnvironment() => FromEnvironment(Environment.GetEnvironmentVariable);

    public static AppFolders FromEnvironment(Func<string, string?> variable)
    {
        var home = variable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new AppFolders(
            Path.Combine(Base(variable, "XDG_DATA_HOME", home, ".local/share"), AppName),
            Path.Combine(Base(variable, "XDG_CACHE_HOME", home, ".cache"), AppName),
            Path.Combine(Base(variable, "XDG_CONFIG_HOME", home, ".config"), AppName));
    }

    /// <summary>All three folders under one root (data/, cache/, config/); handy for a throw-away installation.</summary>
    public static AppFolders UnderRoot(string root)
        => new(Path.Combine(root, "data"), Path.Combine(root, "cache"), Path.Combine(root, "config"));

    /// <summary>The persistent data folder.</summary>
    public string Data => Ensure(_data);

    /// <summary>The temporary cache folder; its files may be removed by the system at any time.</summary>
    public string Cache => Ensure(_cache);

    public string Config => Ensure(_config);

    public string Logs => Ensure(Path.Combine(_data, "logs"));

    public string PreferencesFile => Path.Combine(Config, "preferences.json");

    // XDG treats a relative value as invalid: it is ignored.
    private static string Base(Func<string, string?> variable, string name, string home, string fallback)
    {
        var value = variable(name);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);
    }

    private static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
