/*
 * Runs one operator command and returns its exit code. RunAsync has Split sort the arguments into
 * command words, options and server settings, builds and initialises the server's app from the
 * settings, and then chooses the action by the joined words. The actions work through
 * OperatorTokens or PushQueue on the scope's database. The code is 0 for success, 1 when a push
 * finds no device, and 2 when an ArgumentException is caught, which prints its message and the
 * usage.
 */
using Zelvora.Server.Data;
using Zelvora.Server.Hosting;
using Zelvora.Server.Push;

namespace Zelvora.Server.Operators;

/// <summary>
/// The server's command line for operators. It works on the database the server's settings name (the same
/// appsettings, environment and <c>--Key=value</c> settings), so it runs beside a running server: messages it
/// queues reach open channels at their next poll.
/// </summary>
public static class ServerCommands
{
    public const string Usage = """
        usage: Zelvora.Server token create --scope admin|hosting --name NAME   create a token and print it (shown once)
               Zelvora.Server token revoke --name NAME                         delete the tokens of that name
               Zelvora.Server push send --user ID [--title T] [--body B] [--link URL] [--channel ID] [--from NAME] [--data KEY=VALUE]...
               settings as for the server, e.g. --DataFolder=/path or --Database:Provider=Postgres
        """;

    /// <summary>
    /// Only the first argument is looked at, so the command comes before any setting; a wrong
    /// second word still passes here and is refused by RunAsync.
    /// </summary>
    public static bool Handles(string[] args) => args.Length > 0 && args[0] is "token" or "push";

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        var (words, options, settings) = Split(args);
        try
        {
            // Only the settings go to the builder, so command options such as --user stay out of
            // the configuration.
            var builder = WebApplication.CreateBuilder([.. settings]);
            // Drops the default log providers, whose console lines would mix with the printed
            // token.
            builder.Logging.ClearProviders();
            await using var app = ServerApp.Build(builder);
            await ServerApp.InitialiseAsync(app);
            await using var scope = app.Services.CreateAsyncScope();
            var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
            var now = TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds();
            switch (string.Join(' ', words))
            {
                case "token create":
                    var token = await OperatorTokens.CreateAsync(db, Required(options, "scope"), Required(options, "name"), now, default);
                    await output.WriteLineAsync(token);
                    return 0;
                case "token revoke":
                    // A name without tokens is no error: it prints a count of 0 and returns 0.
                    await output.WriteLineAsync($"Revoked {await OperatorTokens.RevokeAsync(db, Required(options, "name"), default)} token(s).");
                    return 0;
                case "push send":
                    if (!int.TryParse(Required(options, "user"), out var user) || user <= 0) throw new ArgumentException("--user takes a positive user id.");
                    var message = new OutgoingMessage(One(options, "title"), One(options, "body"), One(options, "link"), Data(options), One(options, "channel"), One(options, "from"));
                    if (PushQueue.Problem(message) is { } problem) throw new ArgumentException(problem);
                    var queued = await PushQueue.EnqueueAsync(db, user, message, now, default);
                    await output.WriteLineAsync(queued.Count == 0 ? "The user has no registered device; nothing was queued." : $"Queued for {queued.Count} device(s).");
                    return queued.Count == 0 ? 1 : 0;
                default:
                    throw new ArgumentException($"Unknown command '{string.Join(' ', words)}'.");
            }
        }
        catch (ArgumentException e)
        {
            await error.WriteLineAsync(e.Message);
            await error.WriteLineAsync(Usage);
            return 2;
        }
    }

    /// <summary>
    /// For example, push send --user 7 --data a=1 --DataFolder=/path gives two words, two options
    /// and one setting.
    /// </summary>
    private static (List<string> Words, Dictionary<string, List<string>> Options, List<string> Settings) Split(string[] args)
    {
        var words = new List<string>();
        var options = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var settings = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // An = or : in the argument itself marks a setting, so an option's value must follow
            // as its own argument: --title=Hi would go to the settings.
            if (arg.StartsWith("--", StringComparison.Ordinal) && (arg.Contains('=') || arg.Contains(':')))
            {
                settings.Add(arg);
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{arg} needs a value.");
                var name = arg[2..];
                if (!options.TryGetValue(name, out var values)) options[name] = values = [];
                // Taken as it stands, even if it starts with -- or holds an =; a repeated option
                // collects its values in order.
                values.Add(args[++i]);
            }
            else
            {
                words.Add(arg);
            }
        }

        return (words, options, settings);
    }

    /// <summary>
    /// Missing, repeated and empty options are refused alike.
    /// </summary>
    private static string Required(Dictionary<string, List<string>> options, string name) =>
        options.TryGetValue(name, out var v) && v.Count == 1 && v[0].Length > 0 ? v[0] : throw new ArgumentException($"--{name} is needed, once.");

    /// <summary>
    /// The last value wins when the option is repeated, and an absent option gives an empty text.
    /// </summary>
    private static string One(Dictionary<string, List<string>> options, string name) =>
        options.TryGetValue(name, out var v) ? v[^1] : "";

    private static Dictionary<string, string> Data(Dictionary<string, List<string>> options)
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in options.GetValueOrDefault("data") ?? [])
        {
            // The first = splits the pair: a=b=c gives a and b=c, a= gives an empty value, and =c
            // is refused for want of a key. A repeated key keeps its last value.
            var eq = pair.IndexOf('=');
            if (eq <= 0) throw new ArgumentException($"--data takes KEY=VALUE, not '{pair}'.");
            data[pair[..eq]] = pair[(eq + 1)..];
        }

        return data;
    }
}
