namespace Zelvora.Server.Data.Entities;

/// <summary>An uploaded practice answer: the stored object's file name against user, interview and question.</summary>
public sealed class Recording
{
    public int Id { get; set; }
    public int UserId { get; set; }
    public int InterviewId { get; set; }
    public int QuestionId { get; set; }
    public string ObjectName { get; set; } = "";
    public long CreatedAtMs { get; set; }
}
