using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Accounts;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Operators;

/// <summary>
/// Tokens for operators and for the video-hosting API. None is built in: an operator creates them on the server's
/// command line, sees each once, and the database keeps only its hash.
/// </summary>
internal static class OperatorTokens
{
    public const string AdminScope = "admin";
    public const string HostingScope = "hosting";
    public static readonly string[] Scopes = [AdminScope, HostingScope];

    /// <summary>Creates a token of <paramref name="scope"/>: 32 hexadecimal digits, the form the video-hosting API's clients send.</summary>
    public static async Task<string> CreateAsync(ZelvoraDb db, string scope, string name, long nowMs, CancellationToken ct)
    {
        if (!Scopes.Contains(scope)) throw new ArgumentException($"Unknown scope '{scope}'; use one of: {string.Join(", ", Scopes)}.", nameof(scope));
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        db.OperatorTokens.Add(new OperatorToken { Scope = scope, Name = name, TokenHash = SecretTokens.Hash(token), CreatedAtMs = nowMs });
        await db.SaveChangesAsync(ct);
        return token;
    }

    /// <summary>The token's row when <paramref name="token"/> is one of <paramref name="scope"/>; null otherwise.</summary>
    public static Task<OperatorToken?> FindAsync(ZelvoraDb db, string scope, string? token, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256) return Task.FromResult<OperatorToken?>(null);
        var hash = SecretTokens.Hash(token);
        return db.OperatorTokens.AsNoTracking().FirstOrDefaultAsync(t => t.TokenHash == hash && t.Scope == scope, ct);
    }

    public static async Task<int> RevokeAsync(ZelvoraDb db, string name, CancellationToken ct) =>
        await db.OperatorTokens.Where(t => t.Name == name).ExecuteDeleteAsync(ct);
}
