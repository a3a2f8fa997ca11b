/*
 * Asks by user id for the account's details, which come back two levels deep: the account in data,
 * the career profile in its cv_details. Both levels default to empty records, so a reply without a
 * profile still parses.
 */
namespace Zelvora.Contracts;

public sealed class Refresh_User_Request
{
    public string userid = "";
}

public sealed class Refresh_User_Response
{
    public string result = "";
    public string message = "";
    public Refresh_User_Response_data data = new();
}

public sealed class Refresh_User_Response_data
{
    public string id = "";
    public string name = "";
    public string email = "";
    public Refresh_User_Response_data_cv_details cv_details = new();
}

/// <summary>The user's career profile.</summary>
public sealed class Refresh_User_Response_data_cv_details
{
    public string id = "";
    public string name = "";
    public string email = "";
    public string cv_sharable_url = "";
    public string cv_sharable_youtube_url = "";
    public string linkedin = "";
    public string education = "";
    public string experience = "";
    public string skills = "";
    public string category_name = "";
    /// <summary>
    /// Text here, while Update_CV_Profile_Request takes an int, so it must be parsed before it is
    /// sent back, and "" does not parse.
    /// </summary>
    public string category_id = "";
    public string city = "";
    public string country_name = "";
    /// <summary>
    /// The spelling is the JSON name, shared with CareerFormFields.availibility; renaming the field
    /// changes which member is read.
    /// </summary>
    public string availibility = "";
    public string notice_period = "";
    public string available_for = "";

    // The career form's contact and address fields, so an editor without inputs for them can send back what is held.
    public string phone_number = "";
    public string skype = "";
    public string whatsapp = "";
    public string address = "";
    public string zipcode = "";
    public string latitude = "";
    public string longitude = "";
}
