/*
 * Pins down how BuildSettings turns a server address or a set of environment variables into the
 * addresses the app uses. ForServer and FromEnvironment are tested as plain functions of their
 * input, while the last test looks at the process-wide settings, which are already tied to the
 * shared test server and can't be replaced.
 */
using Zelvora.App.Core;
using Zelvora.App.Tests.Fixtures;

namespace Zelvora.App.Tests.Core;

public sealed class BuildSettingsTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5123/", "http://127.0.0.1:5123/", "http://127.0.0.1:5123/api/")]
    [InlineData("http://127.0.0.1:5123", "http://127.0.0.1:5123/", "http://127.0.0.1:5123/api/")]
    [InlineData("https://zelvora.example.org/api/", "https://zelvora.example.org/", "https://zelvora.example.org/api/")]
    [InlineData("https://zelvora.example.org/api", "https://zelvora.example.org/", "https://zelvora.example.org/api/")]
    [InlineData("https://example.org/zelvora/", "https://example.org/zelvora/", "https://example.org/zelvora/api/")]
    [InlineData("https://example.org/zelvora/api/?x=1", "https://example.org/zelvora/", "https://example.org/zelvora/api/")]
    public void A_server_given_by_its_root_or_its_interface_gets_one_api_segment(string given, string root, string api)
    {
        var settings = BuildSettings.ForServer(given);
        Assert.Equal(root, settings.ServerAddress);
        Assert.Equal(api, settings.ApiAddress);
        Assert.Equal(root, settings.WebSite);
    }

    /// <summary>
    /// The three refusals are a scheme other than http or https, a host without a scheme, and an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.org/")]
    [InlineData("example.org")]
    [InlineData("")]
    public void Addresses_that_are_not_web_addresses_are_refused(string given)
        => Assert.Throws<ArgumentException>(() => BuildSettings.ForServer(given));

    [Fact]
    public void Environment_names_the_server_and_the_short_link_key()
    {
        var env = new Dictionary<string, string> { ["ZELVORA_SERVER"] = " https://zelvora.example.org/api/ ", ["ZELVORA_SHORT_LINK_KEY"] = "k-1" };
        // The lookup returns null for a variable that isn't set, which selects the defaults; the
        // spaces around the server address are trimmed.
        var settings = BuildSettings.FromEnvironment(n => env.GetValueOrDefault(n));
        Assert.Equal("https://zelvora.example.org/api/", settings.ApiAddress);
        Assert.Equal("k-1", settings.ShortLinkApiKey);
        // Without settings of its own the deployment's short links, preview picture and site are the server's.
        Assert.Equal(("https://zelvora.example.org/", "https://zelvora.example.org/l", "https://zelvora.example.org/static/share.png"),
            (settings.WebSite, settings.DynamicLinkDomain, settings.ShareImageUrl));

        // Normalising differs by setting: the site gains a closing slash, the short link domain
        // loses its own, and the picture address stays as given.
        env["ZELVORA_WEBSITE_URL"] = "https://www.zelvora.example";
        env["ZELVORA_DYNAMIC_LINK_DOMAIN"] = "https://zlv.example/s/";
        env["ZELVORA_SHARE_IMAGE_URL"] = "https://cdn.zelvora.example/share.jpg";
        var configured = BuildSettings.FromEnvironment(n => env.GetValueOrDefault(n));
        Assert.Equal(("https://www.zelvora.example/", "https://zlv.example/s", "https://cdn.zelvora.example/share.jpg"),
            (configured.WebSite, configured.DynamicLinkDomain, configured.ShareImageUrl));
        Assert.Equal("https://zelvora.example.org/api/", configured.ApiAddress);
    }

    [Fact]
    public void Static_configuration_is_built_from_the_running_server_and_then_fixed()
    {
        Assert.Equal(SharedServer.Server.ApiBase, ZLV_Backend.MAIN_URL);
        Assert.True(BuildSettings.IsSealed);
        // The address is well formed, so the exception comes from the settings being sealed and
        // not from parsing.
        Assert.Throws<InvalidOperationException>(() => BuildSettings.Use(BuildSettings.ForServer("http://127.0.0.1:1/")));
    }
}
