using System.Text.RegularExpressions;

namespace Zelvora.Server.Tests.Fixtures;

/// <summary>Reads the .eml files the embedded server writes instead of sending mail.</summary>
public static partial class Outbox
{
    public static string Latest(string folder) =>
        File.ReadAllText(new DirectoryInfo(folder).GetFiles("*.eml").OrderBy(f => f.LastWriteTimeUtc).Last().FullName);

    public static string? ResetLink(string mail)
    {
        // Quoted-printable may wrap lines with "=" and encode "=" itself as "=3D".
        var unfolded = mail.Replace("=\r\n", "").Replace("=\n", "").Replace("=3D", "=");
        var match = ResetLinkPattern().Match(unfolded);
        return match.Success ? match.Value : null;
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:\d+/reset-password\?token=[A-Za-z0-9_%-]+")]
    private static partial Regex ResetLinkPattern();
}
