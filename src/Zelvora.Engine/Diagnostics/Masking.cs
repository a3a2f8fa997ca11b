using System.Text.RegularExpressions;

namespace Zelvora.Engine.Diagnostics;

/// <summary>Masks passwords and access tokens in JSON texts, form bodies, headers and addresses before they are logged.</summary>
public static partial class Masking
{
    public const string Placeholder = "****";

    // JSON members: "password":"…", "current_password", "new_password", "token", "access_token", "id_token", "refresh_token"…
    [GeneratedRegex("(\"(?:password|current_password|new_password|token|access_token|id_token|refresh_token|auth_token|idToken|accessToken|fcm_token|device_token|client_secret)\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.IgnoreCase)]
    private static partial Regex JsonMember();

    // Query strings and form bodies: password=…&, key=…, access_token=…
    [GeneratedRegex("(?<=[?&\\s]|^)((?:password|current_password|new_password|token|access_token|id_token|refresh_token|key|client_secret|code_verifier)=)[^&\\s\"]*", RegexOptions.IgnoreCase)]
    private static partial Regex QueryMember();

    // Authorization: Bearer xyz
    [GeneratedRegex("(Bearer\\s+)[A-Za-z0-9\\-._~+/=]+", RegexOptions.IgnoreCase)]
    private static partial Regex BearerToken();

    public static string Mask(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        text = JsonMember().Replace(text, m => m.Groups[1].Value + "\"" + Placeholder + "\"");
        text = QueryMember().Replace(text, m => m.Groups[1].Value + Placeholder);
        text = BearerToken().Replace(text, m => m.Groups[1].Value + Placeholder);
        return text;
    }
}
