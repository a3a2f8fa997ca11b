/*
 * Requests each store, policy and deep link address held in ZLV_Backend over real HTTP and expects
 * an HTML page with status 200. Pages supplies each address with its member name, so a failing
 * case tells which setting is wrong.
 */
using System.Net;
using Zelvora.App.Core;

namespace Zelvora.App.Tests.Core;

/// <summary>The addresses the app opens in the browser are pages the deployment's own server really serves.</summary>
public sealed class DeploymentPagesTests
{
    public static TheoryData<string, string> Pages() => new()
    {
        { nameof(ZLV_Backend.AndroidAppURL), ZLV_Backend.AndroidAppURL },
        { nameof(ZLV_Backend.iOSURL), ZLV_Backend.iOSURL },
        { nameof(ZLV_Backend.PRIVACY_POLICY), ZLV_Backend.PRIVACY_POLICY },
        { nameof(ZLV_Backend.VIDEO_CV_DEEPLINK), ZLV_Backend.VIDEO_CV_DEEPLINK },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public async Task Each_page_the_app_links_to_is_served_as_html(string member, string address)
    {
        using var http = new HttpClient();
        // HttpClient follows redirects by default, so the status and type checked are normally
        // those of the final page.
        using var reply = await http.GetAsync(address);
        Assert.True(reply.StatusCode == HttpStatusCode.OK, $"{member} ({address}) answered {(int)reply.StatusCode}");
        // MediaType leaves out the charset, and a reply without a content type becomes an empty
        // string, which fails.
        Assert.StartsWith("text/html", reply.Content.Headers.ContentType?.MediaType ?? "");
    }
}
