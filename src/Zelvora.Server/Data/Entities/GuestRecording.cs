namespace Zelvora.Server.Data.Entities;

/// <summary>An answer a partner installation uploaded and reported: the stored object's file name against guest, interview and question.</summary>
public sealed class GuestRecording
{
    public int Id { get; set; }
    public int GuestId { get; set; }
    public int InterviewId { get; set; }
    public int QuestionId { get; set; }
    public string ObjectName { get; set; } = "";
    public long CreatedAtMs { get; set; }
}
