/*
 * Validates the fields of a career form and copies them into a profile. ApplyAsync works in two
 * phases: it first checks everything and returns a message at the first fault, then assigns, so a
 * refused form leaves the profile untouched. Value and Id read the raw fields and keep "absent"
 * apart from "present", which is what lets a form carry any subset. Saving is left to the caller.
 */
using System.Globalization;
using Microsoft.Extensions.Primitives;
using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Profiles;

/// <summary>Copies the fields a career form carries into the profile; a field the form leaves out stays as it was.</summary>
internal static class CareerFormValues
{
    /// <summary>
    /// One row per plain text field, used by both the length check and the copy loop, so a new text
    /// field needs just a row here. The order decides which overlong field is reported first.
    /// </summary>
    private static readonly (string Field, Action<CvProfile, string> Set, int Limit)[] Texts =
    [
        (CareerFormFields.name, (p, v) => p.Name = v, FieldLimits.Name),
        (CareerFormFields.phone_number, (p, v) => p.PhoneNumber = v, FieldLimits.Name),
        (CareerFormFields.linkedin, (p, v) => p.Linkedin = v, FieldLimits.ShortText),
        (CareerFormFields.skype, (p, v) => p.Skype = v, FieldLimits.Name),
        (CareerFormFields.whatsapp, (p, v) => p.Whatsapp = v, FieldLimits.Name),
        (CareerFormFields.education, (p, v) => p.Education = v, FieldLimits.ShortText),
        (CareerFormFields.experience, (p, v) => p.Experience = v, FieldLimits.Name),
        (CareerFormFields.experience_desc, (p, v) => p.ExperienceDesc = v, FieldLimits.LongText),
        (CareerFormFields.skills, (p, v) => p.Skills = v, FieldLimits.ShortText),
        (CareerFormFields.address, (p, v) => p.Address = v, FieldLimits.ShortText),
        (CareerFormFields.city, (p, v) => p.City = v, FieldLimits.Name),
        (CareerFormFields.zipcode, (p, v) => p.Zipcode = v, FieldLimits.Name),
        (CareerFormFields.latitude, (p, v) => p.Latitude = v, FieldLimits.Name),
        (CareerFormFields.longitude, (p, v) => p.Longitude = v, FieldLimits.Name),
    ];

    /// <summary>The user's message for the first unacceptable field, or null once every field is applied.</summary>
    public static async Task<string?> ApplyAsync(IFormCollection form, CvProfile profile, ZelvoraDb db, CancellationToken ct)
    {
        // Looks at every field of the form, including those this class doesn't otherwise use.
        if (form.Any(field => field.Value.ToString().Contains('\0')))
        {
            return Api.JsonBody.NulRefusal;
        }

        // Lengths are compared after trimming, so surrounding blanks don't count. Underscores in
        // the field name become spaces in the message.
        foreach (var (field, _, limit) in Texts)
        {
            if (Value(form, field) is { } text && text.Length > limit)
            {
                return $"The {field.Replace('_', ' ')} is too long (at most {limit} characters).";
            }
        }

        var email = Value(form, CareerFormFields.email);
        // An empty e-mail passes and later clears the stored one; only a non-empty one has to be
        // valid.
        if (email is { Length: > 0 } && !EmailRule.IsValid(email))
        {
            return "Please Enter valid email";
        }

        int? category = null;
        // The pattern merely unpacks the pair; hasCategory is the real condition. A present value
        // must be a number and an existing category, while an absent or blank one leaves category
        // null, meaning no change.
        if (Id(form, CareerFormFields.category_id) is var (hasCategory, categoryId) && hasCategory)
        {
            if (categoryId is not { } c || !await ProfileValues.CategoryExistsAsync(db, c, ct))
            {
                return "Please Select Category";
            }

            category = c;
        }

        int? country = null;
        if (Id(form, CareerFormFields.country_id) is var (hasCountry, countryId) && hasCountry)
        {
            if (countryId is not { } c || CountryList.Find(c) is null)
            {
                return "Please Select Country";
            }

            country = c;
        }

        var (hasSubCategory, subCategory) = Id(form, CareerFormFields.sub_category_id);
        // Only checked to be a number; unlike the category, it isn't looked up.
        if (hasSubCategory && subCategory is null)
        {
            return "Please Select Sub Category";
        }

        (string, string)? availability = null;
        // A blank availability is ignored, and the notice period is read only together with one,
        // so a form with a notice period alone changes neither.
        if (Value(form, CareerFormFields.availibility) is { Length: > 0 } availibility)
        {
            availability = ProfileValues.Availability(availibility, Value(form, CareerFormFields.notice_period));
            if (availability is null)
            {
                return "Please Select Availability";
            }
        }

        var availableFor = Value(form, CareerFormFields.available_for);
        if (availableFor is not null && !ProfileValues.IsKindOfWork(availableFor))
        {
            return "Please choose internship, employment or freelance work.";
        }

        // All checks have passed and assigning starts here; a new check belongs above this point.
        // A text that is present but empty overwrites the old value, which is how a field gets
        // cleared.
        foreach (var (field, set, _) in Texts)
        {
            if (Value(form, field) is { } text)
            {
                set(profile, text);
            }
        }

        if (email is not null)
        {
            profile.Email = email;
        }

        // Null means the form gave no id, so the old value stays.
        profile.CategoryId = category ?? profile.CategoryId;
        profile.CountryId = country ?? profile.CountryId;
        if (hasSubCategory)
        {
            // Zero stands for no choice: "0" clears the sub category and "7" sets it to 7.
            // Negative numbers can't get here, as Id doesn't parse a sign.
            profile.SubCategoryId = subCategory > 0 ? subCategory : null;
        }

        if (availability is var (code, notice))
        {
            profile.Availibility = code;
            profile.NoticePeriod = notice;
        }

        if (availableFor is not null)
        {
            profile.AvailableFor = availableFor;
        }

        return null;
    }

    /// <summary>
    /// Null means the field is absent, an empty string that it was sent blank. A field sent twice
    /// is joined with a comma, so "a" and "b" read as "a,b".
    /// </summary>
    private static string? Value(IFormCollection form, string field) =>
        form.TryGetValue(field, out StringValues values) ? values.ToString().Trim() : null;

    /// <summary>An option index: absent, or present as a decimal (0 meaning none chosen), or present but not a number (null).</summary>
    private static (bool Present, int? Id) Id(IFormCollection form, string field)
    {
        if (Value(form, field) is not { } text)
        {
            return (false, null);
        }

        // A blank id counts as absent, unlike a blank text, so it leaves the stored choice alone.
        if (text.Length == 0)
        {
            return (false, null);
        }

        // Only bare digits are accepted: "12" gives (true, 12), while "-1", "1.5" and
        // "3000000000", which overflows an int, give (true, null) and are refused by the caller.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? (true, id) : (true, null);
    }
}
