using Zelvora.Engine.Diagnostics;

namespace Zelvora.Engine.Tests.Diagnostics;

public sealed class MaskingTests
{
    public static TheoryData<string, string> Secrets => new()
    {
        // JSON members
        { """{"email":"a@b.c","password":"hunter2"}""", """{"email":"a@b.c","password":"****"}""" },
        { """{"user_id":"5","current_password":"old\"pw\\","new_password":"n3w"}""", """{"user_id":"5","current_password":"****","new_password":"****"}""" },
        { """{"result":"true","data":{"name":"Ann","token":"abc.def.ghi"}}""", """{"result":"true","data":{"name":"Ann","token":"****"}}""" },
        { """{ "Password" : "two words" }""", """{ "Password" : "****" }""" },
        { """{"access_token":"EAAB","id_token":"eyJ","refresh_token":"r1"}""", """{"access_token":"****","id_token":"****","refresh_token":"****"}""" },
        // JSON quoted inside JSON (a request body inside a crash report, say)
        { """{"body":"{\"password\":\"se\\\"c\\\\ret\",\"email\":\"a@b.c\"}"}""", """{"body":"{\"password\":\"****\",\"email\":\"a@b.c\"}"}""" },
        // URL-encoded form bodies and query strings
        { "email=a%40b.c&password=p%26w&type=1", "email=a%40b.c&password=****&type=1" },
        { "#### LOGIN REQUEST : password=abc&email=x", "#### LOGIN REQUEST : password=****&email=x" },
        { "FB Data Request URL : https://graph.example.com/me?access_token=EAAB123&fields=id,name", "FB Data Request URL : https://graph.example.com/me?fields=id,name".Replace("me?", "me?access_token=****&") },
        { "GET /cb?state=s1&token=t0k3n#top", "GET /cb?state=s1&token=****#top" },
        // Multipart form fields
        {
            "--b\r\nContent-Disposition: form-data; name=\"password\"\r\nContent-Type: text/plain\r\n\r\nsecret\r\n--b\r\nContent-Disposition: form-data; name=\"email\"\r\n\r\na@b.c\r\n--b--",
            "--b\r\nContent-Disposition: form-data; name=\"password\"\r\nContent-Type: text/plain\r\n\r\n****\r\n--b\r\nContent-Disposition: form-data; name=\"email\"\r\n\r\na@b.c\r\n--b--"
        },
        // Authorization headers and bearer tokens
        { "Authorization: Bearer eyJhbGciOi.abc.def", "Authorization: Bearer ****" },
        { "authorization: bearer 0123456789abcdef0123456789abcdef", "authorization: bearer ****" },
        { "Authorization: Basic dXNlcjpwYXNz", "Authorization: Basic ****" },
        { """{"Authorization":"Bearer abc","Accept":"*/*"}""", """{"Authorization":"Bearer ****","Accept":"*/*"}""" },
        { "retrying with Bearer 0123456789abcdefXYZ now", "retrying with Bearer **** now" },
    };

    [Theory]
    [MemberData(nameof(Secrets))]
    public void Secrets_are_masked_and_their_surroundings_kept(string text, string expected)
        => Assert.Equal(expected, Masking.Mask(text));

    [Theory]
    [InlineData("The password is too short")]
    [InlineData("Bearer of bad news")]
    [InlineData("token expired, please sign in again")]
    [InlineData("""#### CHANGE PASSWORD RESPONSE: {"result":"true","message":"password changed"}""")]
    [InlineData("""{"password":""}""")]
    [InlineData("""#### SEND TOKEN REQUEST : {"device_token":"T123","device_type":"android"}""")]
    [InlineData("a=b&c=d my_token=5 passwords=3")]
    [InlineData("Forgot password? Reset it at https://example.org/reset?email=a%40b.c")]
    [InlineData("#### Received Registration Token: fcm-abc")]
    [InlineData("Grüße, 東京 — password: (not a member)")]
    [InlineData("")]
    public void Ordinary_text_is_left_alone(string text) => Assert.Equal(text, Masking.Mask(text));

    [Fact]
    public void Every_line_reaches_every_working_sink_masked()
    {
        var log = new Log();
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        log.AddSink(first);
        log.AddSink(new BrokenSink());
        log.AddSink(second);

        log.Info("""#### LOGIN REQUEST : {"email":"a@b.c","password":"hunter2"}""");

        foreach (var sink in new[] { first, second })
            Assert.Equal("""#### LOGIN REQUEST : {"email":"a@b.c","password":"****"}""", Assert.Single(sink.Lines).Text);
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string text) => throw new ObjectDisposedException("sink");
    }
}
