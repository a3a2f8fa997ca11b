namespace Zelvora.Platform.Share;

/// <summary>
/// Links to a loopback address lead to this computer only: the server built into the app listens there. Wherever
/// such a link is shown for sharing, <see cref="Note"/> goes with it.
/// </summary>
public static class LocalOnlyLinks
{
    public const string Note = "Only this computer can open this link: Zelvora is using the server built into the app, "
        + "at a local address. To share links others can open, start Zelvora with --server and your deployment's address.";

    public static bool IsLocalOnly(string link)
        => Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.IsLoopback;

    /// <summary>True when any word of <paramref name="text"/> is a local-only link.</summary>
    public static bool AnyIn(string text)
        => text.Split([' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries).Any(IsLocalOnly);
}
