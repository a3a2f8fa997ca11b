namespace Zelvora.Server.Data.Entities;

/// <summary>The user's career profile and video CV; one per user, created with the account.</summary>
public sealed class CvProfile
{
    public int Id { get; set; }
    public int UserId { get; set; }
    public string Name { get; set; } = "";
    public string Email { get; set; } = "";
    public string PhoneNumber { get; set; } = "";
    public string Linkedin { get; set; } = "";
    public string Skype { get; set; } = "";
    public string Whatsapp { get; set; } = "";
    public string Education { get; set; } = "";
    public string Experience { get; set; } = "";
    public string ExperienceDesc { get; set; } = "";
    public string Skills { get; set; } = "";
    public string Address { get; set; } = "";
    public string City { get; set; } = "";
    public string Zipcode { get; set; } = "";
    public string Availibility { get; set; } = "";
    public string NoticePeriod { get; set; } = "";
    public string Latitude { get; set; } = "";
    public string Longitude { get; set; } = "";
    public string AvailableFor { get; set; } = "";
    public int? CountryId { get; set; }
    public int? CategoryId { get; set; }
    public int? SubCategoryId { get; set; }

    /// <summary>File name of the stored CV document under the server's resume folder; server-chosen, never the user's.</summary>
    public string ResumeFile { get; set; } = "";
    public string VideoObject { get; set; } = "";
    public string CoverObject { get; set; } = "";

    /// <summary>The public page's name under "/cv/"; null until the first video CV is registered.</summary>
    public string? Slug { get; set; }
    public string YoutubeUrl { get; set; } = "";
    public long UpdatedAtMs { get; set; }
}
