using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data;

namespace Zelvora.Server.Profiles;

/// <summary>The names of the public video CV pages under "/cv/".</summary>
internal static partial class Slugs
{
    public static bool IsValid(string slug) => SlugPattern().IsMatch(slug);

    /// <summary>What the user typed, in lower case with spaces as hyphens; anything else is left for the check to refuse.</summary>
    public static string Normalise(string typed) => WhiteSpace().Replace(typed.Trim().ToLowerInvariant(), "-");

    /// <summary>The first address of a video CV: the user's name in ASCII plus a random tail, so pages cannot be guessed in turn.</summary>
    public static async Task<string> NewDefaultAsync(ZelvoraDb db, string name, CancellationToken ct)
    {
        var stem = new StringBuilder();
        foreach (var c in name.Normalize(NormalizationForm.FormD).ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                stem.Append(c);
            }
            else if ((c == ' ' || c == '-') && stem.Length > 0 && stem[^1] != '-')
            {
                stem.Append('-');
            }
        }

        var prefix = stem.ToString().Trim('-');
        prefix = prefix.Length > 24 ? prefix[..24].TrimEnd('-') : prefix;
        while (true)
        {
            var slug = (prefix.Length > 0 ? prefix + "-" : "cv-") + RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", 8);
            if (!await db.CvProfiles.AnyAsync(p => p.Slug == slug, ct))
            {
                return slug;
            }
        }
    }

    [GeneratedRegex("^[a-z0-9-]{3,40}$")]
    private static partial Regex SlugPattern();

    [GeneratedRegex(@"\s+")]
    private static partial Regex WhiteSpace();
}
