using Zelvora.Contracts;
using Zelvora.Platform.Net;

namespace Zelvora.App.VideoCV;

/// <summary>What the user entered on the career form, as the form upload sends it.</summary>
public sealed record CareerFormEntries
{
    public string UserId { get; init; } = "";
    public int Category { get; init; }
    public int SubCategory { get; init; }
    public byte[]? CvBytes { get; init; }
    public string Name { get; init; } = "";
    public string Email { get; init; } = "";
    public string Linkedin { get; init; } = "";
    public string Skype { get; init; } = "";
    public string Education { get; init; } = "";
    public string Experience { get; init; } = "";
    public string Skills { get; init; } = "";
    public string CareerProfile { get; init; } = "";
    public string City { get; init; } = "";
    public int Availability { get; init; }
    public string AvailableFor { get; init; } = "";
    public int Country { get; init; }
}

/// <summary>
/// The form upload's body, field by field in the order the server's other forms use: URL-encoded without a CV
/// document, multipart with the document as the fourth part. The contact and location fields the form does not ask
/// for carry fixed stand-in values.
/// </summary>
public static class CareerFormBody
{
    public const string PhoneStandIn = "9999999999";
    public const string AddressStandIn = "Address";
    public const string ZipStandIn = "zip";
    public const string NoticePeriodStandIn = "464";

    public static HttpForm Build(CareerFormEntries e)
    {
        var form = new HttpForm()
            .AddField(CareerFormFields.userid, e.UserId)
            .AddField(CareerFormFields.category_id, Index(e.Category))
            .AddField(CareerFormFields.sub_category_id, Index(e.SubCategory));
        if (e.CvBytes != null) form.AddFile(CareerFormFields.cv_resume, e.CvBytes, CareerFormFields.ResumeFileName, CareerFormFields.ResumeContentType);
        return form
            .AddField(CareerFormFields.name, e.Name)
            .AddField(CareerFormFields.email, e.Email)
            .AddField(CareerFormFields.phone_number, PhoneStandIn)
            .AddField(CareerFormFields.linkedin, e.Linkedin)
            .AddField(CareerFormFields.skype, e.Skype)
            .AddField(CareerFormFields.whatsapp, PhoneStandIn)
            .AddField(CareerFormFields.education, e.Education)
            .AddField(CareerFormFields.experience, e.Experience.Replace("+", ""))
            // Required by the checks, so it is sent: where the profile's forms send it, after the experience.
            .AddField(CareerFormFields.skills, e.Skills)
            .AddField(CareerFormFields.experience_desc, e.CareerProfile)
            .AddField(CareerFormFields.address, AddressStandIn)
            .AddField(CareerFormFields.city, e.City)
            .AddField(CareerFormFields.zipcode, ZipStandIn)
            .AddField(CareerFormFields.availibility, Index(e.Availability))
            .AddField(CareerFormFields.notice_period, NoticePeriodStandIn)
            .AddField(CareerFormFields.latitude, "latitude")
            .AddField(CareerFormFields.longitude, "longitude")
            .AddField(CareerFormFields.available_for, e.AvailableFor)
            .AddField(CareerFormFields.country_id, Index(e.Country));
    }

    /// <summary>The kinds of work chosen, as the server reads them: internship alone, or employment and freelance.</summary>
    public static string AvailableFor(bool internship, bool employment, bool freelancer) => (internship, employment, freelancer) switch
    {
        (true, _, _) => "1",
        (false, true, true) => "2,3",
        (false, true, false) => "2",
        (false, false, true) => "3",
        _ => "",
    };

    private static string Index(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
