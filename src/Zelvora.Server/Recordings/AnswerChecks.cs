using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Data;
using Zelvora.Server.Media;

namespace Zelvora.Server.Recordings;

/// <summary>What a reported answer must name before it is kept: an interview the caller may answer, one of its questions, and an object the caller stored.</summary>
internal static class AnswerChecks
{
    public const string Uploaded = "Your answer has been uploaded.";

    public readonly record struct Checked(int InterviewId, int QuestionId, string? Refusal);

    /// <param name="userId">The signed-in user whose own interviews may be answered; null for a caller without an account.</param>
    /// <param name="storageOwner">The owner id the caller's uploads are stored under.</param>
    public static async Task<Checked> CheckAsync(ZelvoraDb db, StoredObjects objects, Upload_Interview_Request request, int? userId, int storageOwner, CancellationToken ct)
    {
        var interview = BearerCheck.TryParseId(request.interview_id, out var interviewId)
            ? await db.Interviews.AsNoTracking().FirstOrDefaultAsync(i => i.Id == interviewId && (i.OwnerUserId == null || i.OwnerUserId == userId), ct)
            : null;
        if (interview is null)
        {
            return new(0, 0, "This interview does not exist.");
        }

        if (interview.EnableRecording != "1")
        {
            return new(0, 0, "This interview does not take uploaded answers.");
        }

        var questionExists = BearerCheck.TryParseId(request.question_id, out var questionId)
            && await db.Questions.AnyAsync(q => q.Id == questionId && q.InterviewId == interview.Id, ct);
        if (!questionExists)
        {
            return new(0, 0, "This question is not part of the interview.");
        }

        if (!await objects.IsUsersAsync(StoredObjects.Recordings, request.recording_name, storageOwner, ct))
        {
            return new(0, 0, "The recording was not found in your uploads. Please upload it again.");
        }

        return new(interview.Id, questionId, null);
    }
}
