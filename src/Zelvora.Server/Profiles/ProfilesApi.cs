/*
 * Binds the four POST routes under /api/cv to their handlers and returns the same builder, so that
 * calls can be chained. Accepts lets routing turn away a body declared as another content type,
 * while Produces only describes the reply; reading and checking the request is left to the
 * handlers.
 */
using Zelvora.Contracts;

namespace Zelvora.Server.Profiles;

/// <summary>The career profile: basics, the career form, the video CV registration and its personalised address.</summary>
internal static class ProfilesApi
{
    public static IEndpointRouteBuilder MapProfilesApi(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/api/cv").WithTags("Career profile");
        group.MapPost("/update_cv_profile", CareerBasicsEndpoint.Handle)
            .Accepts<Update_CV_Profile_Request>("application/json")
            .Produces<Update_CV_Profile_Response>();
        // The form may come in two encodings, so no single Accepts type is declared and the
        // description lists the fields instead. DisableAntiforgery lets the post through without
        // an antiforgery token.
        group.MapPost("/video_cv_upload", CareerFormEndpoint.Handle)
            .WithDescription("A form, URL-encoded or multipart (with the PDF file part \"cv_resume\"), of any subset of: userid, " +
                "category_id, sub_category_id, name, email, phone_number, linkedin, skype, whatsapp, education, experience, " +
                "experience_desc, skills, address, city, zipcode, availibility, notice_period, latitude, longitude, available_for, country_id.")
            .Produces<UploadVideoCVResponse>()
            .DisableAntiforgery();
        group.MapPost("/video_cv_firebase", VideoCvEndpoint.Register)
            .Accepts<Upload_VideoCV_Request>("application/json")
            .Produces<Upload_VideoCV_Response>();
        group.MapPost("/create_personalise_url", VideoCvEndpoint.Personalise)
            .Accepts<PersonalizeURL_Request>("application/json")
            .Produces<PersonalizeURL_Response>();
        return routes;
    }
}
