/*
 * Practises one interview online so that its replies are kept, then points the category, list and
 * question endpoints at a closed port and practises it again. The log shows whether the questions
 * came from the kept replies, and a second interview, never opened, shows the failure when there
 * are none.
 */
using Zelvora.App.Core;
using Zelvora.App.Interview.Practice;
using Zelvora.App.Tests.Accounts;
using Zelvora.App.Tests.Fixtures;
using static Zelvora.App.Scenes.Practice.SelectionScreens;

namespace Zelvora.App.Tests.Practice;

/// <summary>With the server out of reach, an interview opened before is practised from the replies the app kept.</summary>
public sealed class OfflinePracticeTests : IDisposable
{
    private readonly PracticeApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Counts the log lines that report a question reply served offline, matched by the label at
    /// the start and the path at the end.
    /// </summary>
    private int OfflineQuestions => _app.Host.LogLines.Count(l => l.StartsWith(OfflineReplies.OfflineLabel, StringComparison.Ordinal) && l.EndsWith("/interview/questions", StringComparison.Ordinal));

    /// <summary>
    /// Keeps the endpoint's path and swaps the rest: an address ending in /a/b becomes the closed
    /// port's address followed by a/b.
    /// </summary>
    private static RedirectedEndpoint Unreachable(Func<string> get, Action<string> set) =>
        new(get, set, ClosedPort.Address + new Uri(get()).AbsolutePath.TrimStart('/'));

    [Fact]
    public async Task An_interview_opened_before_is_practised_offline_and_one_never_opened_says_the_server_failed()
    {
        _app.Start(PracticeCatalogue.ShortInterview);
        // Copied to an array now, because the offline run replaces the manager's response.
        var online = _app.Manager.GetInterviewQuestionResponseInstance.data.question.Select(q => q.question).ToArray();

        using (Unreachable(() => ZLV_Backend.GET_INTERVIEW_CATEGORY, v => ZLV_Backend.GET_INTERVIEW_CATEGORY = v))
        using (Unreachable(() => ZLV_Backend.GET_INTERVIEW_LIST, v => ZLV_Backend.GET_INTERVIEW_LIST = v))
        using (Unreachable(() => ZLV_Backend.GET_INTERVIEW_QUESTIONS, v => ZLV_Backend.GET_INTERVIEW_QUESTIONS = v))
        {
            _app.Start(PracticeCatalogue.ShortInterview);

            Assert.Equal(1, OfflineQuestions);
            Assert.Equal(online, _app.Manager.GetInterviewQuestionResponseInstance.data.question.Select(q => q.question));
            await _app.AnswerBySkippingAsync();
            Assert.True(File.Exists(_app.SavedAnswer));

            _app.Open();
            _app.Choose(PracticeCatalogue.NoUploadInterview);
            _app.H.Click(GoName);
            _app.Host.Advance(0.1);
            _app.H.Click(StartName);
            _app.Host.AdvanceUntil(() => _app.Banner == ExchangeSpec.ServerError, 5, "the failure of questions never kept");
            // Still 1 from the first interview, so no kept questions were passed off as this
            // one's.
            Assert.Equal(1, OfflineQuestions);
        }
    }
}
