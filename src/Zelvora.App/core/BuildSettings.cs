namespace Zelvora.App.Core;

/// <summary>
/// The settings of the build, in one place. The host chooses them before anything reads <see cref="ZLV_Backend"/>
/// (the desktop app starts the embedded server first, so its address is known); the static members are then
/// initialised from them once and never again.
/// </summary>
public sealed record BuildSettings
{
    public const string ServerVariable = "ZELVORA_SERVER";
    public const string ShortLinkKeyVariable = "ZELVORA_SHORT_LINK_KEY";
    public const string WebSiteVariable = "ZELVORA_WEBSITE_URL";
    public const string DynamicLinkDomainVariable = "ZELVORA_DYNAMIC_LINK_DOMAIN";
    public const string ShareImageVariable = "ZELVORA_SHARE_IMAGE_URL";

    private static BuildSettings? _current;
    private static Func<BuildSettings>? _resolve;

    /// <summary>The server's root address, ending with "/"; its interface lives under <see cref="ApiAddress"/>.</summary>
    public required string ServerAddress { get; init; }

    /// <summary>The interface's base address, ending with "api/".</summary>
    public required string ApiAddress { get; init; }

    /// <summary>The project key of the short-link service; never compiled in, so a deployment brings its own.</summary>
    public string ShortLinkApiKey { get; init; } = "";

    /// <summary>The host of the short-link REST interface (the server's stand-in unless configured).</summary>
    public required string ShortLinkHost { get; init; }

    public required string VideoHostingApi { get; init; }
    public string StorageBucketName { get; init; } = "zelvora";
    public string AndroidPackage { get; init; } = "com.zlv.android";

    /// <summary>The web site whose pages the app links to, ending with "/": the server's own pages unless configured.</summary>
    public required string WebSite { get; init; }

    /// <summary>The short-link domain sent as <c>domainUriPrefix</c>; the server's "l" path unless configured.</summary>
    public string DynamicLinkDomain { get; init; } = "";

    /// <summary>The preview picture of a shared interview link; the server's own unless configured.</summary>
    public string ShareImageUrl { get; init; } = "";

    /// <summary>True once <see cref="ZLV_Backend"/> has read the settings; later changes would be silently ignored, so they are refused.</summary>
    public static bool IsSealed { get; private set; }

    /// <summary>The settings in force: those given to <see cref="Use"/>, else the resolver's, else the environment's.</summary>
    public static BuildSettings Current => _current ??= _resolve?.Invoke() ?? FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>Fixes the settings of this run; throws once <see cref="ZLV_Backend"/> has been initialised.</summary>
    public static void Use(BuildSettings settings)
    {
        if (IsSealed) throw new InvalidOperationException("ZLV_Backend has already been initialised; the build settings can no longer change.");
        _current = settings;
    }

    /// <summary>Supplies the settings lazily, on first read (tests start their server only when something needs it).</summary>
    public static void ResolveWith(Func<BuildSettings> resolve)
    {
        if (IsSealed) throw new InvalidOperationException("ZLV_Backend has already been initialised; the build settings can no longer change.");
        _resolve = resolve;
    }

    internal static BuildSettings Seal()
    {
        var settings = Current;
        IsSealed = true;
        return settings;
    }

    /// <summary>
    /// Settings for a server at <paramref name="address"/>: its root ("http://127.0.0.1:5000/") or its interface
    /// ("https://zelvora.example.org/api/"); either way the interface is the root + "api/".
    /// </summary>
    public static BuildSettings ForServer(string address, string shortLinkApiKey = "")
    {
        var root = ServerRoot(address);
        return new BuildSettings
        {
            ServerAddress = root,
            ApiAddress = root + "api/",
            ShortLinkApiKey = shortLinkApiKey,
            ShortLinkHost = root + "shortlinks/",
            VideoHostingApi = root + "videohosting/",
            WebSite = root,
            DynamicLinkDomain = root + "l",
            ShareImageUrl = root + "static/share.png",
        };
    }

    /// <summary>These settings with the deployment's own web site, short-link domain and preview picture where the environment names them.</summary>
    public BuildSettings WithEnvironment(Func<string, string?> environment)
    {
        string Or(string variable, string fallback) => environment(variable) is { Length: > 0 } value ? value.Trim() : fallback;
        var site = Or(WebSiteVariable, WebSite);
        return this with
        {
            WebSite = site.EndsWith('/') ? site : site + "/",
            DynamicLinkDomain = Or(DynamicLinkDomainVariable, DynamicLinkDomain).TrimEnd('/'),
            ShareImageUrl = Or(ShareImageVariable, ShareImageUrl),
        };
    }

    /// <summary><see cref="ServerVariable"/> names the server; without it the app expects one on the default local port.</summary>
    public static BuildSettings FromEnvironment(Func<string, string?> environment)
    {
        var server = environment(ServerVariable);
        var key = environment(ShortLinkKeyVariable) ?? "";
        return ForServer(string.IsNullOrWhiteSpace(server) ? "http://127.0.0.1:5080/" : server.Trim(), key).WithEnvironment(environment);
    }

    private static string ServerRoot(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The server address '{address}' is not an http:// or https:// address.", nameof(address));
        var path = uri.AbsolutePath.TrimEnd('/');
        if (path.EndsWith("/api", StringComparison.Ordinal)) path = path[..^"/api".Length];
        var builder = new UriBuilder(uri) { Path = path + "/", Query = "", Fragment = "" };
        return builder.Uri.AbsoluteUri;
    }
}
