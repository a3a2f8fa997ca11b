/*
 * Loads a user's career profile and shapes it for the client's reply. WireAsync builds the whole
 * object, asking the database for the category's name and SharableUrl for the page link, which the
 * personalise endpoint also requests on its own. Missing optional ids leave as empty strings.
 */
using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Profiles;

/// <summary>The career profile in the wire form of the user details.</summary>
internal static class CvDetails
{
    /// <summary>
    /// The entity is tracked, so a caller can change it and save through the same db. FirstAsync
    /// throws when the user has no profile row.
    /// </summary>
    public static Task<CvProfile> ForUserAsync(ZelvoraDb db, int userId, CancellationToken ct) =>
        db.CvProfiles.FirstAsync(p => p.UserId == userId, ct);

    /// <summary>The public video CV page, or "" while the user has no video CV.</summary>
    public static string SharableUrl(CvProfile profile, PublicAddress address) =>
        profile.VideoObject.Length == 0 || profile.Slug is null ? "" : address.Link("cv/" + profile.Slug);

    public static async Task<Refresh_User_Response_data_cv_details> WireAsync(
        ZelvoraDb db, CvProfile profile, PublicAddress address, CancellationToken ct)
    {
        // Without a category id no query runs. An id whose row is gone also gives null, so
        // category 5 with no row goes out as category_id "5" with an empty category_name.
        var category = profile.CategoryId is { } id
            ? await db.Categories.AsNoTracking().Where(c => c.Id == id).Select(c => c.Name).FirstOrDefaultAsync(ct)
            : null;
        return new Refresh_User_Response_data_cv_details
        {
            id = Text(profile.Id),
            name = profile.Name,
            email = profile.Email,
            cv_sharable_url = SharableUrl(profile, address),
            cv_sharable_youtube_url = profile.YoutubeUrl,
            linkedin = profile.Linkedin,
            education = profile.Education,
            experience = profile.Experience,
            skills = profile.Skills,
            category_name = category ?? "",
            category_id = profile.CategoryId is { } c ? Text(c) : "",
            city = profile.City,
            country_name = profile.CountryId is { } country ? CountryList.Find(country)?.nicename ?? "" : "",
            availibility = profile.Availibility,
            notice_period = profile.NoticePeriod,
            available_for = profile.AvailableFor,
            phone_number = profile.PhoneNumber,
            skype = profile.Skype,
            whatsapp = profile.Whatsapp,
            address = profile.Address,
            zipcode = profile.Zipcode,
            latitude = profile.Latitude,
            longitude = profile.Longitude,
        };
    }

    /// <summary>
    /// Invariant culture keeps an id's text the same whatever locale the server runs under.
    /// </summary>
    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
