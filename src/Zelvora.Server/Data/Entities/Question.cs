/*
 * Carries one question of an interview; InterviewId names the interview and Position its place
 * there.
 */
namespace Zelvora.Server.Data.Entities;

public sealed class Question
{
    public int Id { get; set; }
    public int InterviewId { get; set; }
    public int Position { get; set; }
    public string Text { get; set; } = "";
    public int QuestionLength { get; set; }
    public int AnswerLength { get; set; }
}
