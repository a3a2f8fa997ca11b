namespace Zelvora.Platform.Crash;

/// <summary>Where reports go and wait: the intake's address (DSN) and the local queue folder.</summary>
public sealed record CrashReporterOptions
{
    public const string DsnVariable = "ZELVORA_CRASH_DSN";

    /// <summary>"http://KEY@HOST/PATH/PROJECT"; the app's own server takes reports at <c>{server}/crash/1</c>.</summary>
    public required string Dsn { get; init; }

    public required string QueueFolder { get; init; }

    /// <summary>The app's version, sent with every report.</summary>
    public required string Release { get; init; }

    /// <summary>How long a fatal report may take to reach the disk before the process is let go.</summary>
    public TimeSpan FatalWriteTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>The intake of the server at <paramref name="serverRoot"/> ("http://host:port/"), unless <see cref="DsnVariable"/> names another.</summary>
    public static string DsnFor(string serverRoot, Func<string, string?> environment)
    {
        var configured = environment(DsnVariable);
        if (!string.IsNullOrWhiteSpace(configured)) return configured.Trim();
        var root = new Uri(serverRoot);
        // The intake's key names the project; it is not a secret, so any fixed name serves.
        return new UriBuilder(root) { UserName = "zelvora", Path = root.AbsolutePath.TrimEnd('/') + "/crash/1" }.Uri.AbsoluteUri;
    }
}
