namespace Zelvora.Platform.Desktop;

/// <summary>
/// What the app was started with. The desktop host parses the command line once and publishes the result here,
/// so the app reads the incoming link, the edition and the server address without knowing about the host.
/// </summary>
public sealed record LaunchOptions
{
    public const string ServerVariable = "ZELVORA_SERVER";

    /// <summary>The scene named with <c>--scene</c>; null lets the host pick its default.</summary>
    public string? Scene { get; init; }

    /// <summary>The server named with <c>--server</c> or <see cref="ServerVariable"/>; null means start the embedded one.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>True once the host has started the server in-process and put its address in <see cref="ServerUrl"/>.</summary>
    public bool ServerIsEmbedded { get; init; }

    public bool PartnerEdition { get; init; }

    /// <summary>A <c>zelvora://</c> link or a web address given as a bare argument: the link that opened the app.</summary>
    public string? Link { get; init; }

    /// <summary>Folder polled for inspector requests (end-to-end tests); null when not asked for.</summary>
    public string? InspectDirectory { get; init; }

    /// <summary>The options of this run; empty until the host has parsed its arguments.</summary>
    public static LaunchOptions Current { get; set; } = new();

    /// <summary>
    /// Reads <paramref name="args"/>; the command line wins over the environment for the server address.
    /// Throws <see cref="ArgumentException"/> with a message fit for the user on a malformed command line.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var options = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--scene":
                    options = options with { Scene = ValueOf(args, ref i) };
                    break;
                case "--server":
                    options = options with { ServerUrl = ServerAddress(ValueOf(args, ref i)) };
                    break;
                case "--inspect-dir":
                    options = options with { InspectDirectory = ValueOf(args, ref i) };
                    break;
                case "--edition":
                    var edition = ValueOf(args, ref i);
                    if (edition != "partner") throw new ArgumentException($"Unknown edition '{edition}'; the only edition is 'partner'.");
                    options = options with { PartnerEdition = true };
                    break;
                default:
                    if (arg.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"Unknown option '{arg}'.");
                    if (!IsLink(arg)) throw new ArgumentException($"'{arg}' is neither an option nor a zelvora:// or web link.");
                    options = options with { Link = arg };
                    break;
            }
        }
        if (options.ServerUrl == null)
        {
            var fromEnvironment = environment(ServerVariable);
            if (!string.IsNullOrWhiteSpace(fromEnvironment)) options = options with { ServerUrl = ServerAddress(fromEnvironment.Trim()) };
        }
        return options;
    }

    private static string ValueOf(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"'{args[i]}' needs a value.");
        return args[++i];
    }

    private static bool IsLink(string arg)
        => Uri.TryCreate(arg, UriKind.Absolute, out var uri)
           && (uri.Scheme == "zelvora" || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private static string ServerAddress(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The server address '{value}' is not an http:// or https:// address.");
        return value;
    }
}
