namespace Zelvora.Server.Data.Entities;

public sealed class JobApplication
{
    public int Id { get; set; }
    public int UserId { get; set; }
    public int JobId { get; set; }
    public long CreatedAtMs { get; set; }

    /// <summary>The video CV object the user applied with; a later video CV does not change what the employer was sent.</summary>
    public string CvVideoObject { get; set; } = "";
}
