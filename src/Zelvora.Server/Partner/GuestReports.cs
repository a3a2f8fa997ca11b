/*
 * Records that a partner installation has uploaded an answer to the partner interview. The request
 * is first held to that interview, then checked by AnswerChecks under the guest's owner id, and
 * finally stored as a new or updated row.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Media;
using Zelvora.Server.Recordings;

namespace Zelvora.Server.Partner;

/// <summary>The report of an answer from a partner installation, kept against its guest credential.</summary>
internal static class GuestReports
{
    public const string OnlyPartnerInterview = "This edition can only send answers to its own interview.";

    public static async Task<IResult> RecordAsync(ZelvoraDb db, StoredObjects objects, TimeProvider time, int guestId, Upload_Interview_Request request, CancellationToken ct)
    {
        if (request.interview_id != FixedInterviews.PartnerEdition)
        {
            return Reply.Refuse(OnlyPartnerInterview);
        }

        // Guests own objects under negated ids, so guest 7 is checked as owner -7 and can't be
        // mistaken for user 7.
        var answer = await AnswerChecks.CheckAsync(db, objects, request, null, GuestOwners.OwnerId(guestId), ct);
        if (answer.Refusal is { } refusal)
        {
            return Reply.Refuse(refusal);
        }

        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // The object name identifies the recording: reporting the same object again updates its
        // question and time instead of adding a second row.
        var recording = await db.GuestRecordings.FirstOrDefaultAsync(r => r.ObjectName == request.recording_name, ct);
        if (recording is null)
        {
            db.GuestRecordings.Add(new GuestRecording { GuestId = guestId, InterviewId = answer.InterviewId, QuestionId = answer.QuestionId, ObjectName = request.recording_name, CreatedAtMs = now });
        }
        else
        {
            recording.QuestionId = answer.QuestionId;
            recording.CreatedAtMs = now;
        }

        await db.SaveChangesAsync(ct);
        return Reply.Json(new Upload_Interview_Response { result = "true", message = AnswerChecks.Uploaded });
    }
}
