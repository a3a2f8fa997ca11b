using System.Text.RegularExpressions;

namespace Zelvora.App.Accounts;

/// <summary>
/// The one e-mail rule of every form. A word character here is a letter of any script, a decimal digit or "_";
/// the regex engine's own \w would also let in combining marks and connector punctuation, so it is spelt out.
/// </summary>
public static class EmailCheck
{
    private const string Word = @"\p{L}\p{Nd}_";
    private const string Octet = "([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])";

    // \z, not $: "$" would also accept a line break after the address.
    private static readonly Regex Pattern = new(
        "^(([" + Word + "-]+\\.)+[" + Word + "-]+|([a-zA-Z]{1}|[" + Word + "-]{2,}))@"
        + "(((" + Octet + "\\." + Octet + "\\." + Octet + "\\." + Octet + "){1})|(([a-zA-Z]+[" + Word + "-]+\\.)+[a-zA-Z]{2,4}))\\z",
        // Non-backtracking: the nested repetitions would otherwise let a crafted address stall the frame.
        RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    public static bool IsValid(string? email) => email != null && Pattern.IsMatch(email);
}
