namespace Zelvora.Server.Data.Entities;

public sealed class JobApplication
{
    public int Id { get; set; }
    public int UserId { get; set; }
    public int JobId { get; set; }
    public long CreatedAtMs { get; set; }
}
