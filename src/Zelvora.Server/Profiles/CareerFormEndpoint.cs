/*
 * Updates a user's career profile from a posted form, with an optional CV document. ReadFormAsync
 * enforces the size limits and parses the body, the bearer is checked against the user id in the
 * form, and CareerFormValues copies the fields into the profile. The document is handled last, and
 * one save at the end writes everything. Any refusal returns before that save.
 */
using Microsoft.AspNetCore.Http.Features;
using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Profiles;

/// <summary>The career form of the video CV scene and of the profile editor: any subset of its fields, in any order.</summary>
internal static class CareerFormEndpoint
{
    public static async Task<IResult> Handle(
        HttpContext http, ZelvoraDb db, BearerCheck bearer, ServerSettings settings, ResumeFiles resumes, TimeProvider time, CancellationToken ct)
    {
        // The form must be read before the bearer check, because the user id to check is one of
        // its fields.
        var form = await ReadFormAsync(http, settings.Limits, ct);
        if (form.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        var fields = form.Value!;
        var check = await bearer.RequireAsync(http, fields[CareerFormFields.userid].ToString(), ct);
        if (check.Problem is { } denied)
        {
            return Reply.Refuse(denied);
        }

        var profile = await CvDetails.ForUserAsync(db, check.UserId, ct);
        var apply = await CareerFormValues.ApplyAsync(fields, profile, db, ct);
        if (apply is not null)
        {
            return Reply.Refuse(Problem.Refused(apply));
        }

        // A form without this file leaves the stored document as it is.
        if (fields.Files.GetFile(CareerFormFields.cv_resume) is { } resume)
        {
            if (resume.Length > settings.Limits.MaxResumeBytes)
            {
                // Whole megabytes by integer division: a limit of 5,242,880 bytes is shown as 5.
                return Reply.Refuse(Problem.TooLarge($"The CV document is too large (at most {settings.Limits.MaxResumeBytes / (1024 * 1024)} MB)."));
            }

            // The new file is stored before the old one is deleted, so a refused document leaves
            // the previous one in place.
            var stored = await resumes.StoreAsync(check.UserId, resume, ct);
            if (stored is null)
            {
                return Reply.Refuse("The CV document must be a PDF file.");
            }

            resumes.Delete(profile.ResumeFile);
            profile.ResumeFile = stored;
        }

        profile.UpdatedAtMs = time.GetUtcNow().ToUnixTimeMilliseconds();
        await db.SaveChangesAsync(ct);
        return Reply.Json(new UploadVideoCVResponse { result = "true", message = "Your profile has been updated." });
    }

    private static async Task<Parsed<IFormCollection>> ReadFormAsync(HttpContext http, LimitSettings limits, CancellationToken ct)
    {
        if (!http.Request.HasFormContentType)
        {
            return new(null, Problem.BadRequest("The career form must be sent as a form."));
        }

        // Catches a declared length that is too large without reading the body. A request without
        // a length gets past this and meets the limits below.
        if (http.Request.ContentLength > limits.MaxFormBodyBytes)
        {
            return new(null, Problem.TooLarge("The form is too large."));
        }

        // Sets the server's own body limit for this request, which works only before reading
        // begins.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = limits.MaxFormBodyBytes;
        }

        try
        {
            // The length allowed per value is well above the longest field limit, so a text that
            // is slightly too long still reaches CareerFormValues and gets a message naming the
            // field.
            var options = new FormOptions
            {
                MultipartBodyLengthLimit = limits.MaxFormBodyBytes,
                ValueCountLimit = 64,
                ValueLengthLimit = FieldLimits.LongText * 4,
            };
            return new(await http.Request.ReadFormAsync(options, ct), null);
        }
        catch (InvalidDataException)
        {
            // Reached for malformed forms and also when one of the FormOptions limits above is
            // exceeded.
            return new(null, Problem.BadRequest("The form could not be read."));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The server's body limit was hit while reading, so the answer matches the one for a
            // declared length that is too large.
            return new(null, Problem.TooLarge("The form is too large."));
        }
    }
}
