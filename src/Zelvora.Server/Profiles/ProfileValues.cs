using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Zelvora.Server.Data;

namespace Zelvora.Server.Profiles;

/// <summary>The coded values of the career profile.</summary>
internal static class ProfileValues
{
    public const string Available = "1";
    public const string NotAvailable = "0";
    public const string NotAvailableNotice = "Not Available";

    private static readonly string[] NoticeDays = ["0", "7", "14", "30", "90"];
    private static readonly string[] KindsOfWork = ["", "1", "2", "3", "2,3"];

    public static Task<bool> CategoryExistsAsync(ZelvoraDb db, int id, CancellationToken ct) =>
        id < 1 ? Task.FromResult(false) : db.Categories.AnyAsync(c => c.Id == id, ct);

    public static bool IsKindOfWork(string code) => KindsOfWork.Contains(code);

    /// <summary>
    /// Reads the availability pair. The profile sends a code ("1" or "0") with a notice code in days; the video CV form
    /// sends the availability drop-down's option (1 to 6 of the seven-option list) with a placeholder notice, and option 1
    /// reads like the code "1". Both land as the stored pair: "1" with "N Days" (an unknown notice code counting as
    /// option 1's "0 Days"), or "0" with "Not Available". Null when the value names no availability.
    /// </summary>
    public static (string Availibility, string NoticePeriod)? Availability(string availibility, string? noticeCode)
    {
        var notice = noticeCode is not null && NoticeDays.Contains(noticeCode) ? noticeCode + " Days" : null;
        return availibility switch
        {
            NotAvailable or "6" => (NotAvailable, NotAvailableNotice),
            Available => (Available, notice ?? "0 Days"),
            "2" or "3" or "4" or "5" => (Available, NoticeDays[int.Parse(availibility, CultureInfo.InvariantCulture) - 1] + " Days"),
            _ => null,
        };
    }
}
