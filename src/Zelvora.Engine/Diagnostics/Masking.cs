using System.Text.RegularExpressions;

namespace Zelvora.Engine.Diagnostics;

/// <summary>
/// Masks passwords and access tokens in texts before they are logged: JSON members (also JSON quoted inside a JSON
/// string), URL-encoded form bodies and query strings, multipart form fields, Authorization headers and bearer tokens.
/// Only the secret's value is replaced; everything else, ordinary text included, is left as it was.
/// </summary>
public static partial class Masking
{
    public const string Placeholder = "****";

    // The secrets of our exchanges: the three password fields, our own bearer token and the sign-in providers' tokens.
    // The sign-in providers' one-use codes and verifiers count too: with them a code can still be exchanged.
    private const string Names = "password|current_password|new_password|token|access_token|id_token|refresh_token|auth_token|accessToken|idToken|refreshToken|provider_token|input_token|code|code_verifier|client_secret";

    // "password": "…", the value with its escapes.
    [GeneratedRegex(@"""(?:" + Names + @")""\s*:\s*""(?<v>(?:[^""\\]|\\.)*)""", RegexOptions.IgnoreCase)]
    private static partial Regex JsonMember();

    // \"password\":\"…\" when a JSON text is itself quoted inside a JSON string: \\\" is a quote of the value, \" ends it.
    [GeneratedRegex(@"\\""(?:" + Names + @")\\""\s*:\s*\\""(?<v>(?:\\\\\\""|\\\\|\\[^""\\]|[^""\\])*)\\""", RegexOptions.IgnoreCase)]
    private static partial Regex QuotedJsonMember();

    // password=…&… in a form body, or after ? or & in an address.
    [GeneratedRegex(@"(?<=(?:^|[?&\s])(?:" + Names + @")=)[^&\s""'#]+", RegexOptions.IgnoreCase | RegexOptions.Multiline)]
    private static partial Regex FormMember();

    // Content-Disposition: form-data; name="password" … headers … blank line, then the value.
    [GeneratedRegex(@"(?<=name=""(?:" + Names + @")""[^\r\n]*\r?\n(?:[^\r\n]+\r?\n)*\r?\n)[^\r\n]+", RegexOptions.IgnoreCase)]
    private static partial Regex MultipartField();

    // Authorization: Bearer …, Authorization: Basic …, "Authorization": "bearer …" — the scheme stays readable.
    [GeneratedRegex(@"(?<=\bAuthorization\\?""?\s*[:=]\s*\\?""?(?:(?:Bearer|Basic|Token|Digest)\s+)?)(?!(?:Bearer|Basic|Token|Digest)\s)[^\s""\\,;]+", RegexOptions.IgnoreCase)]
    private static partial Regex AuthorizationHeader();

    // A bearer credential quoted anywhere else; credentials are long, so "Bearer of bad news" is left alone.
    [GeneratedRegex(@"(?<=\bBearer\s+)[A-Za-z0-9\-._~+/]{16,}=*", RegexOptions.IgnoreCase)]
    private static partial Regex BearerToken();

    // A signed token (JWT or JWS) wherever it stands: three base64url parts, the first a JSON header.
    [GeneratedRegex(@"\beyJ[A-Za-z0-9_-]{8,}\.[A-Za-z0-9_-]+\.[A-Za-z0-9_-]*")]
    private static partial Regex SignedToken();

    public static string Mask(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        text = JsonMember().Replace(text, MaskValue);
        text = QuotedJsonMember().Replace(text, MaskValue);
        text = FormMember().Replace(text, Placeholder);
        text = MultipartField().Replace(text, Placeholder);
        text = AuthorizationHeader().Replace(text, Placeholder);
        text = BearerToken().Replace(text, Placeholder);
        text = SignedToken().Replace(text, Placeholder);
        return text;
    }

    // An empty secret stays empty, so a log still shows that none was sent.
    private static string MaskValue(Match m)
    {
        var v = m.Groups["v"];
        if (v.Length == 0) return m.Value;
        int start = v.Index - m.Index;
        return string.Concat(m.Value.AsSpan(0, start), Placeholder, m.Value.AsSpan(start + v.Length));
    }
}
