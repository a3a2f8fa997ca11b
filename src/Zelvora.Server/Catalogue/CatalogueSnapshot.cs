/*
 * Reads the ownerless part of the catalogue in three no-tracking queries and turns it into UTF-8
 * JSON replies held in memory. The constructor is private, so LoadAsync is the way to get an
 * instance: it groups the questions by interview, then builds the category, list and question
 * replies from the same rows. Question replies are kept as EchoedReply values, so answering one
 * takes only a call to With. An instance does not follow the database; a later change shows only
 * in a newly loaded one.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Catalogue;

/// <summary>
/// The public catalogue as read at one moment, with the replies that never vary by request already serialised.
/// </summary>
internal sealed class CatalogueSnapshot
{
    private CatalogueSnapshot(
        byte[] categoriesReply, Dictionary<int, Category> categories, Dictionary<int, byte[]> listReplies,
        Dictionary<int, PublicInterview> interviews)
    {
        CategoriesReply = categoriesReply;
        Categories = categories;
        ListReplies = listReplies;
        Interviews = interviews;
    }

    public byte[] CategoriesReply { get; }

    public IReadOnlyDictionary<int, Category> Categories { get; }

    /// <summary>The reply to a catalogue list (<c>type</c> "0"), by category id.</summary>
    public IReadOnlyDictionary<int, byte[]> ListReplies { get; }

    /// <summary>Interviews without an owner, by id.</summary>
    public IReadOnlyDictionary<int, PublicInterview> Interviews { get; }

    public static async Task<CatalogueSnapshot> LoadAsync(ZelvoraDb db, CancellationToken ct)
    {
        var categories = await db.Categories.AsNoTracking().OrderBy(c => c.Id).ToListAsync(ct);
        var interviews = await db.Interviews.AsNoTracking().Where(i => i.OwnerUserId == null).OrderBy(i => i.Id).ToListAsync(ct);
        // Questions of owned interviews are filtered out in the query. Id breaks ties in Position,
        // which keeps the order the same from load to load.
        var questions = await db.Questions.AsNoTracking()
            .Where(q => db.Interviews.Any(i => i.Id == q.InterviewId && i.OwnerUserId == null))
            .OrderBy(q => q.InterviewId).ThenBy(q => q.Position).ThenBy(q => q.Id)
            .ToListAsync(ct);

        var byInterview = questions.GroupBy(q => q.InterviewId).ToDictionary(g => g.Key, g => g.ToArray());
        // An interview without questions has no entry here, nor in byInterview.
        var counts = byInterview.ToDictionary(p => p.Key, p => p.Value.Length);
        var byId = categories.ToDictionary(c => c.Id);
        var lists = categories.ToDictionary(c => c.Id, c => RecordJson.SerializeToUtf8(
            CatalogueReplies.List(c, interviews.Where(i => i.CategoryId == c.Id).ToList(), counts)));
        // Interviews whose category is not in the table are left out, because the byId lookup
        // below would throw for them. The echoed member is passed empty since EchoedReply.Of
        // searches for it in that form.
        var publicInterviews = interviews
            .Where(i => byId.ContainsKey(i.CategoryId))
            .ToDictionary(i => i.Id, i => new PublicInterview(EchoedReply.Of(
                CatalogueReplies.Questions(i, byId[i.CategoryId], byInterview.GetValueOrDefault(i.Id) ?? [], subCategoryId: ""),
                nameof(GetInterviewQuestionResponse.sub_category_id))));

        return new CatalogueSnapshot(RecordJson.SerializeToUtf8(CatalogueReplies.Categories(categories)), byId, lists, publicInterviews);
    }
}

/// <summary>A catalogue interview's questions reply, which echoes the request's <c>sub_category_id</c>.</summary>
internal sealed record PublicInterview(EchoedReply QuestionsReply);
