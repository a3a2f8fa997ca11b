/*
 * Fixes the names and the order of the members that the contract records write as JSON. The
 * Records table gives each listed type its expected members, and the theory creates an empty
 * instance of that type, serializes it with RecordJson.Options and compares the names it finds
 * with the row. A separate test then looks at the values, which the table leaves out, by comparing
 * the whole text of one empty login reply.
 */
using System.Text.Json;
using Zelvora.Contracts;

namespace Zelvora.Contracts.Tests;

public class MemberOrderTests
{
    /// <summary>
    /// Each row names a type and its top-level members, split at single spaces, so a doubled space
    /// would add an empty name and fail; where a long row is joined from several strings, each
    /// piece but the last needs its trailing space. Members of a nested record belong in that
    /// record's own row: LoginResponseClass ends in data, and the members of data stand under
    /// LoginResponse_Data. A field added, renamed or moved in a listed record needs the same change
    /// here, and a type without a row is not checked.
    /// </summary>
    public static TheoryData<Type, string> Records => new()
    {
        { typeof(AppVersion_Request), "device_type" },
        { typeof(AppVersion_Response), "result message data" },
        { typeof(AppVersion_Response_Data), "id device_type version version_message" },
        { typeof(SendTokenRequest), "device_token device_type user_id app_version installation_id timezone" },
        { typeof(SendTokenResponse), "result message" },
        { typeof(LoginRequestClass), "email password" },
        { typeof(LoginResponseClass), "result message errorCode data" },
        { typeof(LoginResponse_Data), "id name email password cv_details token" },
        { typeof(LoginResponse_cv_details), "cv_sharable_url" },
        { typeof(RegisterRequestClass), "email password name" },
        { typeof(RegisterResponseClass), "result message errorCode data" },
        { typeof(RegisterResponseClassData), "id name email" },
        { typeof(ForgotPasswordRequest), "email" },
        { typeof(ForgotPasswordResponse), "result message errorCode" },
        { typeof(ResetPasswordRequest), "userid email current_password new_password" },
        { typeof(ResetPasswordResponse), "result message errorCode" },
        { typeof(Refresh_User_Request), "userid" },
        { typeof(Refresh_User_Response), "result message data" },
        { typeof(Refresh_User_Response_data), "id name email cv_details" },
        {
            typeof(Refresh_User_Response_data_cv_details),
            "id name email cv_sharable_url cv_sharable_youtube_url linkedin education experience skills category_name " +
            "category_id city country_name availibility notice_period available_for " +
            "phone_number skype whatsapp address zipcode latitude longitude"
        },
        { typeof(SocialLoginRequest), "email password name type social_id provider_token" },
        { typeof(SocialLoginResponse), "result message data" },
        { typeof(SocialLoginResponseData), "id email password name type social_id token" },
        { typeof(AppleUserInfo_Request), "appleUserID" },
        { typeof(AppleUserInfo_Response), "result message data" },
        { typeof(AppleUserInfo_Response_data), "id name email" },
        { typeof(Update_CV_Profile_Request), "userid name email category_id country_id city" },
        { typeof(Update_CV_Profile_Response), "result message" },
        { typeof(GetInterviewCategoryResponse), "result message data" },
        { typeof(GetInterviewCategoryResponseData), "id name" },
        { typeof(GetInterviewListRequest), "userid category_id type" },
        { typeof(GetInterviewListResponse), "result message data" },
        { typeof(GetInterviewListResponseData), "id name duration enable_recording category" },
        { typeof(GetInterviewListResponseDataCategory), "id name" },
        { typeof(GetInterviewQuestionRequest), "userid interview_id sub_category_id" },
        { typeof(GetInterviewQuestionResponse), "result message sub_category_id data" },
        { typeof(GetInterviewQuestionRequestData), "interview_id interview_name total_questions duration enable_recording question category" },
        { typeof(GetInterviewQuestionResponseQuestions), "question id answerLength questionLength" },
        { typeof(GetInterviewQuestionCategoryResponse), "id name" },
        { typeof(Upload_Interview_Request), "userid interview_id question_id recording_name" },
        { typeof(Upload_Interview_Response), "result message errorCode" },
        { typeof(Upload_VideoCV_Request), "userid cv_cover_img cv_file" },
        { typeof(Upload_VideoCV_Response), "result message errorCode" },
        { typeof(UploadVideoCVResponse), "result message" },
        { typeof(PersonalizeURL_Request), "cv_id edited_share_url" },
        { typeof(PersonalizeURL_Response), "result message data" },
        { typeof(SearchJobRequest), "userid country_id skills job_type location" },
        { typeof(SearchJobResponse), "result message data" },
        {
            typeof(SearchJobResponseData),
            "id user_id job_title country_id city job_description skills country_name company_name user_profile_image job_applied"
        },
        { typeof(ApplyJobRequest), "job_id userid" },
        { typeof(ApplyJobResponse), "result message" },
        { typeof(Feedback_Request), "comments userid name email" },
        { typeof(Feedback_Response), "result message errorCode" },
        { typeof(DynamicLink_Request), "dynamicLinkInfo" },
        { typeof(dynamicLinkInfo_Class), "domainUriPrefix link androidInfo iosInfo socialMetaTagInfo" },
        { typeof(socialMetaTagInfo_Class), "socialTitle socialDescription socialImageLink" },
        { typeof(DynamicLink_Response), "shortLink previewLink" },
        { typeof(FBLoginResponse), "access_token id name first_name last_name email picture" },
        { typeof(GoogleLogin_Response), "IsSuccess id name email" },
        { typeof(AppleLogin_Response), "AppleUserID AppleUserFullName AppleUserEmail" },
        { typeof(Create_Video_Request), "name description upload" },
        { typeof(Create_Video_Response), "uri name description link upload" },
        { typeof(CountryInfoCollection), "data" },
        { typeof(CountryDialCode), "id country_code country_name nicename iso3 numcode phonecode" },
        { typeof(CategoryClass), "CategoryDirectoryName CategoryDirectoryPath SubCategoryClassList" },
        { typeof(VideoCV_Class), "VideoCV_ElementList" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void An_empty_record_writes_every_field_in_declaration_order(Type recordType, string expectedMembers)
    {
        // The type is known only at run time, so this goes through the serializer overload that
        // takes a Type. CreateInstance needs a public parameterless constructor, which a listed
        // record must therefore keep. Nothing is filled in, so a member that were skipped when
        // empty would show up as missing from the names.
        var json = JsonSerializer.Serialize(Activator.CreateInstance(recordType), recordType, RecordJson.Options);

        using var document = JsonDocument.Parse(json);
        // Select is lazy and reads from the document only when the names are compared, so that
        // comparison has to happen before the document is disposed at the end of the method.
        var names = document.RootElement.EnumerateObject().Select(member => member.Name);
        // Compares the two sequences item by item, so order, count and letter case all matter:
        // "IsSuccess id name email" would not match isSuccess, nor id written ahead of IsSuccess.
        Assert.Equal(expectedMembers.Split(' '), names);
        // Shows that the output is compact. This works because the records are empty: a default
        // text holding a space would fail here too, although the layout was right.
        Assert.DoesNotContain(' ', json);
        Assert.DoesNotContain('\n', json);
    }

    [Fact]
    public void Text_members_of_an_empty_record_are_empty_strings_and_nested_records_are_objects()
    {
        // The row check sees names alone and would pass if data were null. The exact text also
        // covers depth: data and the cv_details inside it must be written as objects with their
        // own empty members, although the test assigns nothing to either.
        Assert.Equal(
            """{"result":"","message":"","errorCode":"","data":{"id":"","name":"","email":"","password":"","cv_details":{"cv_sharable_url":""},"token":""}}""",
            RecordJson.Serialize(new LoginResponseClass()));
    }
}
