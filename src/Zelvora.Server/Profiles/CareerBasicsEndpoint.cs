/*
 * Saves the name, e-mail, category, country and city that a new user enters at first run. The
 * steps run in a fixed order: read the JSON body, check the bearer against the user id in it,
 * validate every value, then fill in the profile and save. A failure at any step returns through
 * Refuse, before the profile is loaded.
 */
using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;

namespace Zelvora.Server.Profiles;

/// <summary>The first-run career basics. Its reply alone carries <c>result</c> as a JSON boolean, refusals included.</summary>
internal static class CareerBasicsEndpoint
{
    public static async Task<IResult> Handle(HttpContext http, ZelvoraDb db, BearerCheck bearer, TimeProvider time, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<Update_CV_Profile_Request>(http, ct);
        if (body.Problem is { } problem)
        {
            return Refuse(problem);
        }

        var request = body.Value!;
        // The id in the body is only a claim to be checked; the profile below is loaded by the id
        // this check returns.
        var check = await bearer.RequireAsync(http, CvDetails.Text(request.userid), ct);
        if (check.Problem is { } denied)
        {
            return Refuse(denied);
        }

        var name = request.name.Trim();
        var email = request.email.Trim();
        var city = request.city.Trim();
        // The first failing rule supplies the message and the rest are skipped, so the category
        // query runs only when name and e-mail have passed. Lengths are measured after trimming.
        var invalid =
            name.Length == 0 ? "Please Enter Name"
            : name.Length > FieldLimits.Name ? "The name is too long."
            : !EmailRule.IsValid(email) ? "Please Enter valid email"
            : !await ProfileValues.CategoryExistsAsync(db, request.category_id, ct) ? "Please Select Category"
            : city.Length == 0 ? "Please Enter City"
            : city.Length > FieldLimits.Name ? "The city name is too long."
            : CountryList.Find(request.country_id) is null ? "Please Select Country"
            : null;
        if (invalid is not null)
        {
            return Refuse(Problem.Refused(invalid));
        }

        // The assignments below change the entity in memory; SaveChangesAsync writes them
        // together.
        var profile = await CvDetails.ForUserAsync(db, check.UserId, ct);
        profile.Name = name;
        profile.Email = email;
        profile.CategoryId = request.category_id;
        profile.CountryId = request.country_id;
        profile.City = city;
        profile.UpdatedAtMs = time.GetUtcNow().ToUnixTimeMilliseconds();
        await db.SaveChangesAsync(ct);
        return Reply.Json(new Update_CV_Profile_Response { result = true, message = "Your career details have been saved." });
    }

    /// <summary>
    /// Builds this endpoint's own response type, because its result is a boolean where Reply.Json
    /// elsewhere sends the string "true".
    /// </summary>
    private static IResult Refuse(Problem problem) =>
        Reply.Json(new Update_CV_Profile_Response { result = false, message = problem.Message }, problem.Status);
}
