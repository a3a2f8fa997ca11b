/*
 * Checks the public catalogue over HTTP: its categories, interview lists and questions, and the
 * replies to bad input. The tests read without changing anything, so they can share one server in
 * any order. Refusals are told by a result of "false" and an exact message, which makes those
 * texts part of what the server must keep. The sealed classes at the end repeat the tests on
 * SQLite and PostgreSQL.
 */
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Catalogue;

public abstract class CatalogueTests(ServerFixture fixture)
{
    [SkippableFact]
    public async Task Categories_are_public_numbered_from_one_in_order_and_come_from_a_bodiless_post()
    {
        using var response = await fixture.Api.Http.PostAsync("api/interview/categories", content: null);
        var reply = RecordJson.Parse<GetInterviewCategoryResponse>(await response.Content.ReadAsStringAsync());

        Assert.Equal("true", reply.result);
        Assert.True(reply.data.Length >= 12);
        // Ids are strings counting up from 1 without gaps: twelve categories give "1" to "12".
        // Other tests rely on this when they build ids from a range.
        Assert.Equal(Enumerable.Range(1, reply.data.Length).Select(i => i.ToString()), reply.data.Select(c => c.id));
        // Compares names, order and length at once, so a category added on one side must be added
        // on the other.
        Assert.Equal(CareerCategories.Names, reply.data.Select(c => c.name));
    }

    [SkippableFact]
    public async Task The_catalogue_holds_at_least_thirty_interviews_of_five_to_ten_questions()
    {
        // Counts the interviews of 5 to 10 questions. Shorter or longer ones may exist and are
        // passed over, so they do not fail the test.
        var full = 0;
        foreach (var category in Enumerable.Range(1, CareerCategories.Names.Count))
        {
            var list = await fixture.Api.PostAsync<GetInterviewListResponse>("api/interview/list",
                new GetInterviewListRequest { userid = "462", category_id = category.ToString(), type = "0" });
            Assert.Equal("true", list.Reply.result);
            foreach (var interview in list.Reply.data)
            {
                Assert.Equal(category.ToString(), interview.category.id);
                // One request per interview, since the test takes the number of questions from the
                // questions reply and not from the list.
                var questions = await Questions(interview.id, "1");
                if (questions.data.question.Length is >= 5 and <= 10)
                {
                    full++;
                }
            }
        }

        Assert.True(full >= 30, $"{full} interviews of 5 to 10 questions");
    }

    /// <summary>
    /// The columns are interview id, sub-category sent, category expected and number of questions.
    /// The first row sends sub-category 2 and still expects category 12, so the category does not
    /// follow from what was sent.
    /// </summary>
    [SkippableTheory]
    [InlineData("340", "2", "12", 3)]
    [InlineData("425", "1", "12", 5)]
    [InlineData("619", "1", "12", 5)]
    public async Task The_fixed_interviews_answer_with_their_questions_and_category(string id, string subCategory, string category, int count)
    {
        var reply = await Questions(id, subCategory);

        Assert.Equal("true", reply.result);
        Assert.Equal(subCategory, reply.sub_category_id);
        Assert.Equal(id, reply.data.interview_id);
        Assert.Equal(category, reply.data.category.id);
        // The total is sent as text beside the array, and both must give the same count.
        Assert.Equal(count.ToString(), reply.data.total_questions);
        Assert.Equal(count, reply.data.question.Length);
        Assert.Equal("1", reply.data.enable_recording);
        Assert.All(reply.data.question, q =>
        {
            Assert.NotEqual("", q.question);
            Assert.Equal(7, q.questionLength);
            Assert.Equal(90, q.answerLength);
        });
        // Ids must be unique within an interview: a repeated id would make the distinct count
        // smaller than the length.
        Assert.Equal(reply.data.question.Length, reply.data.question.Select(q => q.id).Distinct().Count());
    }

    /// <summary>
    /// The values cover what JSON or HTML escaping could alter: an empty string, quotes, a
    /// backslash with control characters, markup, and non-ASCII text with a surrogate pair and a
    /// line separator.
    /// </summary>
    [SkippableTheory]
    [InlineData("")]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash\nnew line\ttab")]
    [InlineData("<script>&amp;</script>")]
    [InlineData("名前 😀 \u2028")]
    public async Task The_sub_category_comes_back_as_sent_whatever_it_holds(string subCategory)
    {
        var answer = await fixture.Api.PostAsync<GetInterviewQuestionResponse>("api/interview/questions",
            new GetInterviewQuestionRequest { userid = "1", interview_id = "340", sub_category_id = subCategory });

        Assert.Equal("true", answer.Reply.result);
        Assert.Equal(subCategory, answer.Reply.sub_category_id);
        // The interview is still found, so the odd value affects nothing but the echoed field.
        Assert.Equal("340", answer.Reply.data.interview_id);
    }

    /// <summary>
    /// An unknown number, text around a number, a negative number and an empty id get the same
    /// reply. The second must not be read as 340, which exists.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{"userid":"1","interview_id":"99999","sub_category_id":"1"}""")]
    [InlineData("""{"userid":"1","interview_id":"340' OR '1'='1","sub_category_id":"1"}""")]
    [InlineData("""{"userid":"1","interview_id":"-340","sub_category_id":"1"}""")]
    [InlineData("""{"userid":"1","interview_id":"","sub_category_id":"1"}""")]
    public async Task Unknown_or_malformed_interview_ids_are_refused(string body)
    {
        var answer = await fixture.Api.PostRawAsync<GetInterviewQuestionResponse>("api/interview/questions", body);

        Assert.Equal("false", answer.Reply.result);
        Assert.Equal("This interview does not exist.", answer.Reply.message);
    }

    /// <summary>
    /// Each row has one reason for refusal. The first two pair type 0 with a bad category; the last
    /// two use the valid category 1, so their messages come from the type.
    /// </summary>
    [SkippableTheory]
    [InlineData("0", "99", "Please choose a valid category.")]
    [InlineData("0", "1; DROP TABLE \"Interviews\"", "Please choose a valid category.")]
    [InlineData("7", "1", "Unknown interview type.")]
    [InlineData("2", "1", "Your session has expired. Please sign in again.")]
    public async Task Interview_lists_refuse_unknown_categories_types_and_own_lists_without_a_token(string type, string category, string message)
    {
        var answer = await fixture.Api.PostAsync<GetInterviewListResponse>("api/interview/list",
            new GetInterviewListRequest { userid = "1", category_id = category, type = type });

        Assert.Equal("false", answer.Reply.result);
        Assert.Equal(message, answer.Reply.message);
    }

    /// <summary>
    /// Sends a user id but no token, and the public interviews must answer all the same.
    /// </summary>
    private async Task<GetInterviewQuestionResponse> Questions(string id, string subCategory) =>
        (await fixture.Api.PostAsync<GetInterviewQuestionResponse>("api/interview/questions",
            new GetInterviewQuestionRequest { userid = "632", interview_id = id, sub_category_id = subCategory })).Reply;
}

public sealed class CatalogueOnSqlite(SqliteServer fixture) : CatalogueTests(fixture), IClassFixture<SqliteServer>;

public sealed class CatalogueOnPostgres(PostgresServer fixture) : CatalogueTests(fixture), IClassFixture<PostgresServer>;
