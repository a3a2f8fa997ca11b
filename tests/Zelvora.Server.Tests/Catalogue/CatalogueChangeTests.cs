/*
 * Checks that catalogue replies follow changes saved to the database while the server runs. Each
 * test reads over HTTP, saves a change through ChangeAsync in a scope of the server's own
 * services, then reads again and compares. The helpers at the end send the anonymous requests. The
 * database is shared by the tests of a class and changes are not undone, so each test works in a
 * category of its own: 4, 2 or 5.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Zelvora.Contracts;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Catalogue;

/// <summary>
/// The catalogue is served from memory; a change saved through the server's database must reach the very next
/// reply. Each test reads the catalogue first, so that a stale copy exists to be caught.
/// </summary>
public abstract class CatalogueChangeTests(ServerFixture fixture)
{
    [SkippableFact]
    public async Task A_renamed_category_shows_in_the_categories_and_in_its_lists()
    {
        var before = await CategoriesAsync();
        // Ids start at 1 and indexes at 0, so the category with id 4 is at index 3.
        Assert.Equal(CareerCategories.Names[3], before.data[3].name);
        await ListAsync("4");

        await ChangeAsync(async db => (await db.Categories.SingleAsync(c => c.Id == 4)).Name = "Renamed category");

        Assert.Equal("Renamed category", (await CategoriesAsync()).data[3].name);
        Assert.All((await ListAsync("4")).data, i => Assert.Equal("Renamed category", i.category.name));
    }

    [SkippableFact]
    public async Task Changed_interviews_and_questions_show_in_the_list_and_the_questions()
    {
        var list = await ListAsync("2");
        // Category 2 must hold at least two interviews: one to rename and one to give more
        // questions.
        var (renamed, grown) = (list.data[0], list.data[1]);
        var questions = await QuestionsAsync(grown.id);
        var count = questions.data.question.Length;

        // The new questions continue after the existing positions: with 5 questions they take 6
        // and 7. Their ids start at 900,001 to stay clear of the catalogue's own.
        await ChangeAsync(async db =>
        {
            (await db.Interviews.SingleAsync(i => i.Id == int.Parse(renamed.id))).Name = "Renamed interview";
            // Enough questions to move the rounded duration on by at least one minute.
            db.Questions.AddRange(Enumerable.Range(1, 2).Select(n => new Question
            {
                Id = 900_000 + n,
                InterviewId = int.Parse(grown.id),
                Position = count + n,
                Text = $"Added question {n}",
                QuestionLength = 7,
                AnswerLength = 90,
            }));
        });

        // The same indexes are read again, so the new name must not move the interview within the
        // list.
        var after = await ListAsync("2");
        Assert.Equal("Renamed interview", after.data[0].name);
        Assert.NotEqual(grown.duration, after.data[1].duration);
        var grownQuestions = await QuestionsAsync(grown.id);
        Assert.Equal((count + 2).ToString(), grownQuestions.data.total_questions);
        // The question with the highest position must come last.
        Assert.Equal("Added question 2", grownQuestions.data.question[^1].question);
        Assert.Equal("Renamed interview", (await QuestionsAsync(renamed.id)).data.interview_name);
    }

    [SkippableFact]
    public async Task A_users_own_interview_stays_out_of_the_public_catalogue()
    {
        var user = await fixture.Api.SignUpAndInAsync();
        var before = await ListAsync("5");

        await ChangeAsync(db =>
        {
            // The owner id is what makes this interview private; it is otherwise an ordinary entry
            // of category 5.
            db.Interviews.Add(new Interview { Id = 900_100, CategoryId = 5, Name = "Mine", OwnerUserId = int.Parse(user.Id) });
            return Task.CompletedTask;
        });

        Assert.Equal(before.data.Select(i => i.id), (await ListAsync("5")).data.Select(i => i.id));
        // Without a token the reply asks for a sign-in, while the owner's token below opens the
        // same interview.
        var anonymous = await QuestionsAsync("900100");
        Assert.Equal(("false", "Your session has expired. Please sign in again."), (anonymous.result, anonymous.message));
        var own = await fixture.Api.PostAsync<GetInterviewQuestionResponse>("api/interview/questions",
            new GetInterviewQuestionRequest { userid = user.Id, interview_id = "900100", sub_category_id = "1" }, user.Token);
        Assert.Equal(("true", "Mine"), (own.Reply.result, own.Reply.data.interview_name));
    }

    /// <summary>
    /// Runs the change on a fresh context and saves once at the end, so the callback needs just to
    /// alter or add entities. The scope is disposed before the next request, which therefore sees
    /// committed data.
    /// </summary>
    private async Task ChangeAsync(Func<ZelvoraDb, Task> change)
    {
        await using var scope = fixture.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ZelvoraDb>();
        await change(db);
        await db.SaveChangesAsync();
    }

    /// <summary>
    /// Posts without a body, so it goes through the raw client and parses the reply itself.
    /// </summary>
    private async Task<GetInterviewCategoryResponse> CategoriesAsync()
    {
        using var response = await fixture.Api.Http.PostAsync("api/interview/categories", content: null);
        return RecordJson.Parse<GetInterviewCategoryResponse>(await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The empty user id and missing token make this the view of an anonymous visitor.
    /// </summary>
    private async Task<GetInterviewListResponse> ListAsync(string category) =>
        (await fixture.Api.PostAsync<GetInterviewListResponse>("api/interview/list",
            new GetInterviewListRequest { userid = "", category_id = category, type = "0" })).Reply;

    private async Task<GetInterviewQuestionResponse> QuestionsAsync(string interview) =>
        (await fixture.Api.PostAsync<GetInterviewQuestionResponse>("api/interview/questions",
            new GetInterviewQuestionRequest { userid = "", interview_id = interview, sub_category_id = "1" })).Reply;
}

public sealed class CatalogueChangeOnSqlite(SqliteServer fixture) : CatalogueChangeTests(fixture), IClassFixture<SqliteServer>;

public sealed class CatalogueChangeOnPostgres(PostgresServer fixture) : CatalogueChangeTests(fixture), IClassFixture<PostgresServer>;
