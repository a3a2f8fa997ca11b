/*
 * Holds one user's feedback; text fields start empty rather than null.
 */
namespace Zelvora.Server.Data.Entities;

public sealed class FeedbackEntry
{
    public int Id { get; set; }
    public int UserId { get; set; }
    public string Name { get; set; } = "";
    public string Email { get; set; } = "";
    public string Comments { get; set; } = "";
    public long CreatedAtMs { get; set; }
}
