/*
 * Pins down how LaunchOptions.Parse turns arguments and one environment variable into options, and
 * which input it refuses. The environment is passed in as a lookup function, so no test reads or
 * changes the variables of the real process. Accepted input is compared as a whole options object,
 * and refused input by a fragment of the exception's message.
 */
using Zelvora.Platform.Desktop;

namespace Zelvora.EndToEnd.Host;

public class LaunchOptionsTests
{
    /// <summary>
    /// Each row holds the arguments, the server named by the environment (null when unset) and the
    /// expected result. A blank environment value counts as unset.
    /// </summary>
    public static TheoryData<string[], string?, LaunchOptions> Accepted => new()
    {
        { [], null, new LaunchOptions() },
        { ["--scene", "Gallery"], null, new LaunchOptions { Scene = "Gallery" } },
        { ["--server", "https://zelvora.example.org/api/"], null, new LaunchOptions { ServerUrl = "https://zelvora.example.org/api/" } },
        { [], "http://127.0.0.1:5000/api/", new LaunchOptions { ServerUrl = "http://127.0.0.1:5000/api/" } },
        { [], "   ", new LaunchOptions() },
        // The command line names the server for this run even when the environment names another.
        { ["--server", "https://a.example/api/"], "https://b.example/api/", new LaunchOptions { ServerUrl = "https://a.example/api/" } },
        { ["--edition", "partner"], null, new LaunchOptions { PartnerEdition = true } },
        { ["zelvora://interview/340/2"], null, new LaunchOptions { Link = "zelvora://interview/340/2" } },
        { ["https://zelvora.example.org/619/12", "--scene", "1_MainMenuSceneNew"], null,
            new LaunchOptions { Link = "https://zelvora.example.org/619/12", Scene = "1_MainMenuSceneNew" } },
        { ["--inspect-dir", "/tmp/inspect"], null, new LaunchOptions { InspectDirectory = "/tmp/inspect" } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Reads_the_command_line_and_the_environment(string[] args, string? environmentServer, LaunchOptions expected)
    {
        // Only the server variable gets an answer. Any other name reads as unset.
        var parsed = LaunchOptions.Parse(args, name => name == LaunchOptions.ServerVariable ? environmentServer : null);
        // Compares with a separately built object, so LaunchOptions must keep value equality, and
        // a property set by mistake fails the row too.
        Assert.Equal(expected, parsed);
    }

    [Theory]
    [InlineData(new[] { "--scene" }, "'--scene' needs a value")]
    [InlineData(new[] { "--scene", "--server", "https://a.example/" }, "'--scene' needs a value")]
    [InlineData(new[] { "--server", "zelvora.example.org" }, "not an http:// or https:// address")]
    [InlineData(new[] { "--server", "ftp://zelvora.example.org/" }, "not an http:// or https:// address")]
    [InlineData(new[] { "--edition", "gold" }, "Unknown edition 'gold'")]
    [InlineData(new[] { "--fullscreen" }, "Unknown option '--fullscreen'")]
    [InlineData(new[] { "Gallery" }, "neither an option nor a zelvora:// or web link")]
    public void Refuses_a_malformed_command_line_with_a_message(string[] args, string message)
    {
        // The environment is empty here, so the error can only come from the arguments. In the
        // second row '--server' follows '--scene' and must not be swallowed as its value.
        var error = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args, _ => null));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_malformed_server_in_the_environment_is_refused_too()
    {
        // The message must quote the bad value, since nothing on the command line would point to
        // it.
        var error = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse([], _ => "localhost:5000"));
        Assert.Contains("localhost:5000", error.Message);
    }
}
