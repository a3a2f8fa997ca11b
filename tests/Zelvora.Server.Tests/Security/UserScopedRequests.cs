/*
 * Maps a short endpoint key to a function that turns a Target into a relative path and a request
 * body. No credential is attached here; the calling test adds the Authorization header, so one
 * builder serves both permitted and refused requests. Bodies are built on each call and not
 * stored, because an HttpContent is disposed together with the request that carries it.
 */
using System.Text;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Security;

/// <summary>One request per user-scoped endpoint, aimed at a victim; each would change or read the victim's data if let through.</summary>
public static class UserScopedRequests
{
    /// <summary>
    /// Carries what the builders need to name existing data: the user with id, email and password,
    /// plus the ids and object names created beforehand.
    /// </summary>
    public sealed record Target(SignedInUser User, string ProfileId, string VideoName, string QuestionId, string RecordingName);

    /// <summary>
    /// Keys double as theory data, and TokenCheckTests excludes "interview_list_own" and
    /// "changepassword" by these exact strings, so a rename must be made there too. video_cv_upload
    /// is form-encoded, while the other entries go through Json. The personalised URL ends in the
    /// user id, for example "hijacked-42" for user 42, which keeps it distinct between users.
    /// </summary>
    public static readonly Dictionary<string, Func<Target, (string Path, HttpContent Body)>> All = new()
    {
        ["refresh_user"] = t => Json("api/auth/refresh_user", new Refresh_User_Request { userid = t.User.Id }),
        ["changepassword"] = t => Json("api/auth/changepassword",
            new ResetPasswordRequest { userid = t.User.Id, email = t.User.Email, current_password = t.User.Password, new_password = "taken-over-1" }),
        ["app_installation"] = t => Json("api/auth/app_installation", new SendTokenRequest { device_token = "hijack", device_type = "android", user_id = t.User.Id }),
        ["feedback"] = t => Json("api//auth/feedback", new Feedback_Request { comments = "spoofed", userid = t.User.Id, name = "x", email = "x@y.zz" }),
        ["update_cv_profile"] = t => Json("api/cv/update_cv_profile",
            new Update_CV_Profile_Request { userid = int.Parse(t.User.Id), name = "Hijacked", email = "h@ij.kl", category_id = 3, country_id = 3, city = "Hijacked" }),
        ["interview_list_own"] = t => Json("api/interview/list", new GetInterviewListRequest { userid = t.User.Id, category_id = "1", type = "2" }),
        ["interview_recording_upload"] = t => Json("api/cv/interview_recording_upload",
            new Upload_Interview_Request { userid = t.User.Id, interview_id = "301", question_id = t.QuestionId, recording_name = t.RecordingName }),
        ["interview_recordings"] = t => Json("api/cv/interview_recordings", new Interview_Recordings_Request { userid = t.User.Id }),
        ["video_cv_upload"] = t => ("api/cv/video_cv_upload", new FormUrlEncodedContent([new("userid", t.User.Id), new("city", "Hijacked")])),
        ["video_cv_firebase"] = t => Json("api/cv/video_cv_firebase", new Upload_VideoCV_Request { userid = t.User.Id, cv_file = t.VideoName, cv_cover_img = "" }),
        ["create_personalise_url"] = t => Json("api/cv/create_personalise_url", new PersonalizeURL_Request { cv_id = t.ProfileId, edited_share_url = "hijacked-" + t.User.Id }),
        ["job_list"] = t => Json("api/jobs/job_list", new SearchJobRequest { userid = t.User.Id }),
        ["apply_job"] = t => Json("api/jobs/apply_job", new ApplyJobRequest { job_id = "3", userid = t.User.Id }),
    };

    /// <summary>
    /// The parameter is typed as object so that any request class fits; GetType() hands the
    /// serializer the concrete class whose members are to be written.
    /// </summary>
    private static (string, HttpContent) Json(string path, object record) =>
        (path, new StringContent(System.Text.Json.JsonSerializer.Serialize(record, record.GetType(), RecordJson.Options), Encoding.UTF8, "application/json"));
}
