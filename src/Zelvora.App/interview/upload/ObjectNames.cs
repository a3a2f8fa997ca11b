using System.Globalization;
using System.Security.Cryptography;

namespace Zelvora.App.Interview.Upload;

/// <summary>
/// Object file names for uploads. The time stamp alone repeats whenever two uploads fall in the same second, and
/// the second would replace (or, across users, be refused by) the first; the user id and a random part make each
/// name unique while the stamp still reads first.
/// </summary>
public static class ObjectNames
{
    public const string StampFormat = "yyyy_MMM_dd_HH_mm_ss";

    /// <summary>For example "2020_Oct_19_18_42_48_462_9f3a1c.mp4".</summary>
    public static string Video(DateTime localTime, int userId) => Name(localTime, userId, ".mp4");

    public static string Thumbnail(DateTime localTime, int userId) => Name(localTime, userId, ".png");

    /// <summary>The readable stamp at the front of a name, in the device's culture.</summary>
    public static string Stamp(DateTime localTime) => localTime.ToString(StampFormat, CultureInfo.CurrentCulture);

    private static string Name(DateTime localTime, int userId, string extension)
        => Stamp(localTime) + "_" + userId.ToString(CultureInfo.InvariantCulture) + "_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(3)) + extension;
}
