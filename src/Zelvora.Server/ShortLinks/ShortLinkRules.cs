using Zelvora.Server.Hosting;

namespace Zelvora.Server.ShortLinks;

/// <summary>Which domains and long links this deployment's short-link service accepts, from its settings.</summary>
internal sealed class ShortLinkRules(ServerSettings settings, PublicAddress address)
{
    /// <summary>The path under which the default domain serves its landing pages.</summary>
    public const string DefaultPath = "l";

    public const string AppScheme = "zelvora";

    /// <summary>The domains, each without a trailing "/".</summary>
    public IReadOnlyList<string> Domains => Configured(settings.ShortLinks.DomainUriPrefixes) is { Count: > 0 } configured
        ? configured
        : [address.Link(DefaultPath)];

    /// <summary>The server's own preview picture, for links that name none.</summary>
    public string ShareImageLink => address.Link(ShareImage.Path);

    public string WebSite => WithSlash(settings.ShortLinks.WebSite is { Length: > 0 } site ? site : address.Base.ToString());

    /// <summary>The landing-page paths of the configured domains, known before the server binds its address.</summary>
    public static IEnumerable<string> LandingPaths(ServerSettings settings)
    {
        var configured = Configured(settings.ShortLinks.DomainUriPrefixes);
        if (configured.Count == 0) return ["/" + DefaultPath];
        return configured.Select(d => new Uri(d).AbsolutePath.TrimEnd('/')).Distinct(StringComparer.Ordinal);
    }

    public string? Domain(string domainUriPrefix)
    {
        var wanted = domainUriPrefix.TrimEnd('/');
        return Domains.FirstOrDefault(d => string.Equals(d, wanted, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The part of <paramref name="link"/> behind the web site, or null when the link lies elsewhere.</summary>
    public string? PathUnderWebSite(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        var site = WebSite;
        return link.StartsWith(site, StringComparison.OrdinalIgnoreCase) ? link[site.Length..] : null;
    }

    /// <summary>The same place in the app: "zelvora://app/" followed by the path behind the web site.</summary>
    public static string AppLink(string pathUnderWebSite) => AppScheme + "://app/" + pathUnderWebSite;

    private static List<string> Configured(string list) =>
        [.. list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(d => Uri.TryCreate(d, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
            .Select(d => d.TrimEnd('/'))];

    private static string WithSlash(string s) => s.EndsWith('/') ? s : s + "/";
}
