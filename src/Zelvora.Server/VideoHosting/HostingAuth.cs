using Microsoft.Net.Http.Headers;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Operators;

namespace Zelvora.Server.VideoHosting;

/// <summary>The hosting API's access token: "bearer " (any case) and a token an operator created with the hosting scope.</summary>
internal static class HostingAuth
{
    public static Task<OperatorToken?> TokenAsync(HttpContext http, ZelvoraDb db, CancellationToken ct)
    {
        var header = http.Request.Headers[HeaderNames.Authorization].ToString();
        const string scheme = "bearer ";
        var token = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
        return OperatorTokens.FindAsync(db, OperatorTokens.HostingScope, token, ct);
    }
}
