namespace Zelvora.Server.Data.Entities;

public sealed class Job
{
    public int Id { get; set; }
    public int CompanyId { get; set; }
    public string Title { get; set; } = "";
    public int CountryId { get; set; }
    public string City { get; set; } = "";
    public string Description { get; set; } = "";
    public string Skills { get; set; } = "";

    /// <summary>Index of the job type in the app's job-type drop-down (1 full-time … 5 freelance).</summary>
    public int JobType { get; set; }
}
