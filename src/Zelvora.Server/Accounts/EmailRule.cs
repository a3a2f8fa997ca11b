using System.Text.RegularExpressions;
using Zelvora.Server.Data;

namespace Zelvora.Server.Accounts;

/// <summary>The app's own e-mail check, so the server never accepts an address the app's screens would refuse.</summary>
internal static class EmailRule
{
    // Non-backtracking: the pattern's nested repetitions would otherwise let a crafted address burn CPU.
    private static readonly Regex Pattern = new(
        @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\w-]+\.)+[a-zA-Z]{2,4})$",
        RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    public static bool IsValid(string email) => email.Length <= FieldLimits.Email && Pattern.IsMatch(email);

    /// <summary>The key of one account per address: surrounding spaces dropped, letter case ignored.</summary>
    public static string Normalise(string email) => email.Trim().ToLowerInvariant();
}
