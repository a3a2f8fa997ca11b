using System.Text.RegularExpressions;

namespace Zelvora.Server.Storage;

/// <summary>Bucket names become folder names, so only the plain bucket-name alphabet is allowed.</summary>
public static partial class BucketName
{
    [GeneratedRegex("^[a-z0-9][a-z0-9._-]{1,220}[a-z0-9]$")]
    private static partial Regex Pattern();

    public static bool IsValid(string? name) => name is not null && Pattern().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);
}
