namespace Zelvora.Contracts;

/// <summary>The field names of the career form posted to the video CV upload; callers send any subset, in any order.</summary>
public static class CareerFormFields
{
    public const string userid = "userid";
    public const string category_id = "category_id";
    public const string sub_category_id = "sub_category_id";
    public const string cv_resume = "cv_resume";
    public const string name = "name";
    public const string email = "email";
    public const string phone_number = "phone_number";
    public const string linkedin = "linkedin";
    public const string skype = "skype";
    public const string whatsapp = "whatsapp";
    public const string education = "education";
    public const string experience = "experience";
    public const string experience_desc = "experience_desc";
    public const string skills = "skills";
    public const string address = "address";
    public const string city = "city";
    public const string zipcode = "zipcode";
    public const string availibility = "availibility";
    public const string notice_period = "notice_period";
    public const string latitude = "latitude";
    public const string longitude = "longitude";
    public const string available_for = "available_for";
    public const string country_id = "country_id";

    public const string ResumeFileName = "CV.pdf";
    public const string ResumeContentType = "application/pdf";

    /// <summary>The largest CV document the server takes unless its settings say otherwise; the app refuses larger ones before sending.</summary>
    public const int MaxResumeBytes = 10 * 1024 * 1024;
}
