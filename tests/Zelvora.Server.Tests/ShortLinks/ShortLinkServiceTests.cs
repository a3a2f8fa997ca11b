/*
 * Exercises the short-link endpoint and the pages it leads to over HTTP, on SQLite and on
 * PostgreSQL. Request builds a body, PostAsync sends it with a chosen key, and ShortLinkAsync adds
 * the checks for a successful reply and returns the link. Refusals go through PostAsync directly,
 * because ShortLinkAsync would fail on their status. The page tests fetch HTML and read its
 * preview tags through Meta, which undoes the HTML encoding before values are compared.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.ShortLinks;

/// <summary>The short-link service: its key, its domains, one code per long link, and the page a short link opens.</summary>
public abstract partial class ShortLinkServiceTests(ServerFixture fixture)
{
    /// <summary>
    /// Paths such as "425/3" are appended directly, so this relies on the base address ending in a
    /// slash. Domain then becomes that address plus "l", with no slash at its end.
    /// </summary>
    private string Site => fixture.Server.BaseAddress.ToString();
    private string Domain => Site + "l";

    /// <summary>
    /// The description is what the opened page later shows as og:description. Leaving domain null
    /// selects the server's own Domain.
    /// </summary>
    private DynamicLink_Request Request(string link, string description = "Sales manager", string? domain = null) => new()
    {
        dynamicLinkInfo = new dynamicLinkInfo_Class
        {
            domainUriPrefix = domain ?? Domain,
            link = link,
            androidInfo = new androidInfo_Class { androidPackageName = "com.zlv.android" },
            iosInfo = new iosInfo_Class { iosBundleId = "com.zlv.android" },
            socialMetaTagInfo = new socialMetaTagInfo_Class { socialTitle = "Zelvora", socialDescription = description, socialImageLink = Site + "static/share.png" },
        },
    };

    /// <summary>
    /// A null key leaves the query parameter out, while an empty one sends "?key=", so absent and
    /// blank keys are tested as separate cases. IncludeFields is needed for public fields to be
    /// written, since the serializer skips them by default.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Text)> PostAsync(object request, string? key)
    {
        var path = "shortlinks/v1/shortLinks" + (key is null ? "" : "?key=" + Uri.EscapeDataString(key));
        var body = new StringContent(JsonSerializer.Serialize(request, new JsonSerializerOptions { IncludeFields = true }), Encoding.UTF8, "application/json");
        using var reply = await fixture.Api.Http.PostAsync(path, body);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    private async Task<string> ShortLinkAsync(DynamicLink_Request request)
    {
        var (status, text) = await PostAsync(request, fixture.Server.ShortLinkApiKey);
        Assert.True(status == HttpStatusCode.OK, text);
        var reply = JsonSerializer.Deserialize<DynamicLink_Response>(text, new JsonSerializerOptions { IncludeFields = true })!;
        // The preview link must be the short link with "?d=1" added, and this is checked for each
        // link the tests create.
        Assert.Equal(reply.shortLink + "?d=1", reply.previewLink);
        return reply.shortLink;
    }

    /// <summary>
    /// Static data cannot reach the fixture, so "RIGHT" is exchanged for the server's key inside
    /// the test, and relative links gain the site address there.
    /// </summary>
    public static TheoryData<string?, string, string> Refusals => new()
    {
        { null, "425/3", "API key not valid" },
        { "", "425/3", "API key not valid" },
        { "wrong-key", "425/3", "API key not valid" },
        { "RIGHT", "https://elsewhere.example/425/3", "not a link under this project's web site" },
        { "RIGHT", "javascript:alert(1)", "not a link under this project's web site" },
    };

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task A_request_without_the_key_or_for_a_link_elsewhere_gets_an_error_and_no_short_link(string? key, string link, string message)
    {
        // A colon marks a link that is already absolute: "425/3" gets the site prefix, while
        // "javascript:alert(1)" is sent unchanged.
        var longLink = link.Contains(':', StringComparison.Ordinal) ? link : Site + link;
        var (status, text) = await PostAsync(Request(longLink), key == "RIGHT" ? fixture.Server.ShortLinkApiKey : key);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(message, text, StringComparison.Ordinal);
        Assert.DoesNotContain("shortLink", text, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task The_short_link_lies_under_the_domain_asked_for_and_a_domain_not_served_is_refused()
    {
        var shortLink = await ShortLinkAsync(Request(Site + "340/2"));
        // The code after the domain is exactly 12 letters or digits.
        Assert.Matches("^" + Regex.Escape(Domain) + "/[A-Za-z0-9]{12}$", shortLink);
        // A trailing slash on the domain must not matter: the same long link yields the same short
        // link.
        Assert.Equal(shortLink, await ShortLinkAsync(Request(Site + "340/2", domain: Domain + "/")));

        var (status, text) = await PostAsync(Request(Site + "340/2", domain: "https://other.example/l"), fixture.Server.ShortLinkApiKey);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("does not own Dynamic Links domain", text, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task Parallel_requests_for_one_long_link_share_one_code_and_other_links_get_other_codes()
    {
        // The random part gives paths from 51000/4 to 59998/4, as the upper bound is exclusive.
        // This makes it likely that the link is new to the server, so the 16 calls compete to
        // create its code.
        var link = Site + "5" + Random.Shared.Next(1000, 9999) + "/4";
        var same = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => ShortLinkAsync(Request(link))));
        Assert.Single(same.Distinct());

        // Appending /0 to /15 gives 16 different long links, which need 16 different codes, none
        // equal to the shared one.
        var others = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => ShortLinkAsync(Request(link + "/" + i))));
        Assert.Equal(16, others.Distinct().Count());
        Assert.DoesNotContain(same[0], others);
    }

    [SkippableFact]
    public async Task The_short_link_opens_a_page_with_the_preview_tags_a_button_into_the_app_and_a_way_to_get_it()
    {
        // Quotes, angle brackets and an ampersand would break the tag or add markup if the page
        // wrote them unencoded.
        var name = "Nurse \"night\" <shift> & co";
        var shortLink = await ShortLinkAsync(Request(Site + "618/9", name));

        using var page = await fixture.Api.Http.GetAsync(shortLink);
        var html = await page.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("Zelvora", Meta(html, "og:title"));
        // Meta decodes the value, so equality shows the text survived the round trip; the check
        // for "<shift>" below looks at the raw HTML instead.
        Assert.Equal(name, Meta(html, "og:description"));
        Assert.Equal(Site + "static/share.png", Meta(html, "og:image"));
        Assert.DoesNotContain("<shift>", html, StringComparison.Ordinal);
        Assert.Contains("id=\"open-in-app\" href=\"zelvora://app/618/9\"", html, StringComparison.Ordinal);
        Assert.Contains("id=\"get-app\" href=\"/app\"", html, StringComparison.Ordinal);

        using var image = await fixture.Api.Http.GetAsync(Meta(html, "og:image"));
        Assert.Equal("image/png", image.Content.Headers.ContentType?.MediaType);
        // These are the first four bytes of the PNG signature, so the content is checked as well
        // as the declared type.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, (await image.Content.ReadAsByteArrayAsync())[..4]);

        // The three cases are a code of the right length, one that is too short, and the real code
        // in lower case. The last expects lookup to be case-sensitive.
        foreach (var missing in new[] { Domain + "/AAAAAAAAAAAA", Domain + "/short", Domain + "/" + shortLink[^12..].ToLowerInvariant() })
        {
            using var notFound = await fixture.Api.Http.GetAsync(missing);
            Assert.Equal(HttpStatusCode.NotFound, notFound.StatusCode);
        }
    }

    [SkippableFact]
    public async Task An_interview_link_opened_in_a_browser_names_a_catalogue_interview_and_leads_into_the_app()
    {
        // No short link is created here; the interview path itself is opened, as a browser would
        // after following one.
        using var page = await fixture.Api.Http.GetAsync("619/12");
        var html = await page.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("Zelvora Feedback", Meta(html, "og:description"));
        Assert.Equal(Site + "static/share.png", Meta(html, "og:image"));
        Assert.Contains("id=\"open-in-app\" href=\"zelvora://app/619/12\"", html, StringComparison.Ordinal);

        // One path has an interview number expected to be unknown, the other a second segment that
        // is not a number. Both must give 404.
        foreach (var missing in new[] { "999999/1", "619/x" })
        {
            using var notFound = await fixture.Api.Http.GetAsync(missing);
            Assert.Equal(HttpStatusCode.NotFound, notFound.StatusCode);
        }
    }

    /// <summary>
    /// Fails with the whole page in the message when the tag is absent, so callers never receive
    /// null.
    /// </summary>
    private static string Meta(string html, string property)
    {
        var match = MetaTag().Matches(html).FirstOrDefault(m => m.Groups[1].Value == property);
        Assert.True(match is not null, $"no {property} in {html}");
        return WebUtility.HtmlDecode(match.Groups[2].Value);
    }

    /// <summary>
    /// Group 1 is the property and group 2 its content, which may be empty. The pattern expects
    /// this attribute order and spacing, and a raw quote inside the content would prevent a match.
    /// </summary>
    [GeneratedRegex("<meta property=\"([^\"]+)\" content=\"([^\"]*)\">")]
    private static partial Regex MetaTag();
}

public sealed class ShortLinkServiceOnSqlite(SqliteServer fixture) : ShortLinkServiceTests(fixture), IClassFixture<SqliteServer>;

public sealed class ShortLinkServiceOnPostgres(PostgresServer fixture) : ShortLinkServiceTests(fixture), IClassFixture<PostgresServer>;
