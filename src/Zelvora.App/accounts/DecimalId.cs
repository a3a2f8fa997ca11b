using System.Globalization;

namespace Zelvora.App.Accounts;

/// <summary>The user id as the server writes it: a decimal integer in 32 bits, nothing around it.</summary>
public static class DecimalId
{
    public static bool TryRead(string? text, out int id)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);
}
