/*
 * Sends hand-built crash envelopes to the server and reads the operator's pages to see what was
 * kept. Event writes the event's JSON, Envelope frames it with its headers, and SendAsync packs
 * and posts the bytes; the tests then check duplicates, refusals and access to the pages. The
 * tests of a class share one server, so a crash gets a fresh id and is looked for by it, not by
 * expecting an otherwise empty list. The sealed classes at the end choose the database.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Zelvora.Server.Tests.Fixtures;
using Zelvora.Testing.Operators;

namespace Zelvora.Server.Tests.Crashes;

/// <summary>The crash intake in the SDK's envelope protocol, and the operator's page that shows what came in.</summary>
public abstract class CrashIntakeTests(ServerFixture fixture)
{
    /// <summary>
    /// The default for SendAsync, which is why it is a constant. Passing null instead leaves the
    /// header out.
    /// </summary>
    private const string Auth = "Sentry sentry_version=7, sentry_client=test/1.0, sentry_key=zelvora";

    /// <summary>
    /// Three dollar signs make three braces an interpolation, so the JSON's own single and double
    /// braces stay literal. The message goes through the serializer, which adds the quotes and
    /// escapes. The cause stands before the exception that wraps it, and each stack lists the
    /// outermost call first; the page has to show both the other way round.
    /// </summary>
    private static string Event(string id, string message, bool handled) => $$$"""
        {"event_id":"{{{id}}}","timestamp":"2026-12-24T20:00:00Z","level":"fatal","platform":"csharp","release":"2.9",
         "exception":{"values":[
           {"type":"System.IO.IOException","value":"disk gone","stacktrace":{"frames":[{"function":"Read","module":"Store","lineno":3}]}},
           {"type":"System.InvalidOperationException","value":{{{System.Text.Json.JsonSerializer.Serialize(message)}}},
            "mechanism":{"type":"AppDomain.UnhandledException","handled":{{{(handled ? "true" : "false")}}}},
            "stacktrace":{"frames":[{"function":"Main","module":"Program","filename":"Program.cs","lineno":10},{"function":"Tick","module":"Loop","filename":"Loop.cs","lineno":42}]}}]}}
        """.ReplaceLineEndings("");

    /// <summary>An envelope with a session item without length, then the event with its byte length.</summary>
    private static byte[] Envelope(string eventJson)
    {
        // The length in the item header counts UTF-8 bytes, not characters: "é" is one character
        // but adds two.
        var payload = Encoding.UTF8.GetBytes(eventJson);
        var text = new MemoryStream();
        void Line(string s) => text.Write(Encoding.UTF8.GetBytes(s + "\n"));
        Line("""{"sdk":{"name":"test"}}""");
        // Without a length, this item's payload ends at the next line break, so the reader has to
        // handle both ways of framing.
        Line("""{"type":"session"}""");
        Line("""{"sid":"1","status":"ok"}""");
        Line($$"""{"type":"event","length":{{payload.Length}}}""");
        // Written without a closing line break, so the end of the event is known from its length
        // alone.
        text.Write(payload);
        return text.ToArray();
    }

    private async Task<HttpResponseMessage> SendAsync(byte[] envelope, bool gzip = true, string? auth = Auth)
    {
        var body = envelope;
        if (gzip)
        {
            var packed = new MemoryStream();
            // The stream has to be disposed before the bytes are taken, since closing it writes
            // the last block and the gzip trailer.
            using (var z = new GZipStream(packed, CompressionLevel.Fastest)) z.Write(envelope);
            body = packed.ToArray();
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, "/crash/api/1/envelope/") { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-sentry-envelope");
        if (gzip) request.Content.Headers.ContentEncoding.Add("gzip");
        if (auth != null) request.Headers.TryAddWithoutValidation("X-Sentry-Auth", auth);
        return await fixture.Api.Http.SendAsync(request);
    }

    [SkippableFact]
    public async Task A_crash_is_kept_once_and_shown_with_its_chain_newest_frame_first()
    {
        var id = Guid.NewGuid().ToString("N");
        // The id makes the message findable, and the tags show whether the page encodes it.
        var message = "render failed <b>" + id + "</b>";
        var envelope = Envelope(Event(id, message, handled: false));
        Assert.Equal(HttpStatusCode.OK, (await SendAsync(envelope)).StatusCode);
        // The same event id arrives again, this time unpacked. It is accepted with OK but must not
        // add a second entry.
        Assert.Equal(HttpStatusCode.OK, (await SendAsync(envelope, gzip: false)).StatusCode);

        using var admin = await OperatorConsole.AdminClientAsync(fixture.Server);
        var list = await admin.GetStringAsync("/admin/crashes/");
        var encoded = WebUtility.HtmlEncode(message);
        Assert.Equal(1, CountOf(list, encoded));
        Assert.DoesNotContain("<b>" + id, list);
        // Takes the last crash link before the message. From href="/admin/crashes/42">render, the
        // split leaves 42">render and the cut at the quote leaves 42. This needs the link to come
        // before the message in the list's markup.
        var link = "/admin/crashes/" + list[..list.IndexOf(encoded, StringComparison.Ordinal)].Split("/admin/crashes/")[^1].Split('"')[0];
        var page = await admin.GetStringAsync(link);
        Assert.Contains("Crash · version 2.9", page);
        var tick = page.IndexOf("at Loop.Tick in Loop.cs:42", StringComparison.Ordinal);
        var main = page.IndexOf("at Program.Main in Program.cs:10", StringComparison.Ordinal);
        var cause = page.IndexOf("System.IO.IOException: disk gone", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text, so this chain proves that all three are present as
        // well as in order. The page is the failure message.
        Assert.True(tick >= 0 && main > tick && cause > main, page);
    }

    // Bodies are made in the test from their name: theory data is serialised at discovery, and megabytes of it add up.
    public static TheoryData<string, HttpStatusCode> Refused => new()
    {
        { "no key", HttpStatusCode.Unauthorized },
        { "not an envelope", HttpStatusCode.BadRequest },
        { "item longer than the envelope", HttpStatusCode.BadRequest },
        { "too large", HttpStatusCode.RequestEntityTooLarge },
    };

    /// <summary>
    /// The "too large" case sends one byte more, 8,388,609 zeros. Gzip shrinks these to a tiny
    /// fraction, so the refusal has to come from the unpacked size.
    /// </summary>
    private const int CrashesLimit = 8 * 1024 * 1024;

    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public async Task Bad_envelopes_are_refused(string what, HttpStatusCode expected)
    {
        // The long item claims 999 bytes where two follow. "no key" falls to the last arm and gets
        // a valid envelope, so only the missing header can cause its refusal.
        var envelope = what switch
        {
            "not an envelope" => Encoding.UTF8.GetBytes("hello\nworld"),
            "item longer than the envelope" => Encoding.UTF8.GetBytes("{}\n{\"type\":\"event\",\"length\":999}\n{}"),
            "too large" => new byte[CrashesLimit + 1],
            _ => Envelope(Event(Guid.NewGuid().ToString("N"), "x", true)),
        };
        var response = await SendAsync(envelope, gzip: true, auth: what == "no key" ? null : Auth);
        Assert.True(expected == response.StatusCode, what);
    }

    [SkippableFact]
    public async Task The_operator_page_needs_an_admin_token()
    {
        var http = fixture.Api.Http;
        var none = await http.GetAsync("/admin/crashes/");
        Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
        Assert.StartsWith("Basic", none.Headers.WwwAuthenticate.ToString());

        var hosting = await OperatorConsole.CreateTokenAsync(fixture.Server, "hosting");
        // This token is valid but has another scope, and is answered with 401 just like no token.
        using var wrongScope = new HttpRequestMessage(HttpMethod.Get, "/admin/crashes/");
        wrongScope.Headers.Authorization = new AuthenticationHeaderValue("Bearer", hosting);
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(wrongScope)).StatusCode);

        var admin = await OperatorConsole.CreateTokenAsync(fixture.Server, "admin");
        using var basic = new HttpRequestMessage(HttpMethod.Get, "/admin/crashes/");
        // With Basic the token is the password, and any user name will do, so a browser's login
        // prompt is enough.
        basic.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("anyone:" + admin)));
        Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(basic)).StatusCode);

        // Revoking goes by name, so the name must be unique for the count to be exactly one.
        var name = "ops-" + Guid.NewGuid().ToString("N")[..8];
        var (_, revocable) = await OperatorConsole.RunAsync(fixture.Server, "token", "create", "--scope", "admin", "--name", name);
        // Using the token first proves that it worked, and that an earlier success doesn't outlive
        // the revocation.
        Assert.Equal(HttpStatusCode.OK, (await GetAsAsync(revocable)).StatusCode);
        Assert.Equal("Revoked 1 token(s).", (await OperatorConsole.RunAsync(fixture.Server, "token", "revoke", "--name", name)).Output);
        Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsAsync(revocable)).StatusCode);
    }

    /// <summary>
    /// Builds a new request each time, because HttpClient refuses to send the same message twice.
    /// </summary>
    private async Task<HttpResponseMessage> GetAsAsync(string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/admin/crashes/");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await fixture.Api.Http.SendAsync(request);
    }

    /// <summary>
    /// Counts by what removal takes away: "ab" in "abcab" leaves one of five characters, and 4 / 2
    /// is 2. The part must not be empty, since Replace throws on that.
    /// </summary>
    private static int CountOf(string text, string part) => (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;
}

public sealed class CrashIntakeOnSqlite(SqliteServer fixture) : CrashIntakeTests(fixture), IClassFixture<SqliteServer>;

public sealed class CrashIntakeOnPostgres(PostgresServer fixture) : CrashIntakeTests(fixture), IClassFixture<PostgresServer>;
