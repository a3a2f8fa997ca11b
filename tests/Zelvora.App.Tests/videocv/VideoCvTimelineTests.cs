/*
 * Checks the scene's timetable second by second: which question and countdown are shown, when
 * recording starts and when it stops. Times are counted from the moment the question screen opens,
 * which UntilQuestionScreen returns and At uses as its base. The manual clock lets 135 s pass
 * without waiting for them, while the start of the recording and the review are awaited. Further
 * tests cover the times that replace the resource's own, the dropped link and a missing camera
 * permission.
 */
using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.App.Interview.Permissions;
using Zelvora.App.VideoCV;
using static Zelvora.App.Scenes.VideoCv.CvQuestionScreen;

namespace Zelvora.App.Tests.VideoCV;

/// <summary>The three CV questions on the manual clock, recorded in one file by the real writer.</summary>
public sealed class VideoCvTimelineTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own app, and Dispose ends it
    /// afterwards.
    /// </summary>
    private readonly VideoCvApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Reads the three labels together, so a timeline row is compared as a whole and a failure
    /// shows all three.
    /// </summary>
    private (string Number, string Question, string Countdown) Shown()
        => (_app.H.TextOf(NumberName), _app.H.TextOf(QuestionTextName), _app.H.TextOf(AnswerTimerName));

    private static string Q(int i) => VideoCvTexts.Questions[i];

    /// <summary>
    /// A countdown from n shows n + 1 values of one second each. The first runs from 5 to 41 (36
    /// s), the second from 45 to 96 (51 s) and the third from 99 to 135 (36 s), which is where the
    /// recording ends.
    /// </summary>
    private static readonly (int At, string Number, int Question, string Countdown)[] Timeline =
    [
        // Seconds after the question screen opens: the number, the question (by index) and the countdown.
        (2, "Question 1 of 3", 0, ""),
        (5, "Question 1 of 3", 0, "35"),
        (40, "Question 1 of 3", 0, "0"),
        (41, "Question 2 of 3", 1, ""),
        (45, "Question 2 of 3", 1, "50"),
        (95, "Question 2 of 3", 1, "0"),
        (96, "Question 3 of 3", 2, ""),
        (99, "Question 3 of 3", 2, "35"),
        (134, "Question 3 of 3", 2, "0"),
    ];

    [Fact]
    public async Task The_three_questions_follow_the_fixed_times_in_one_recording_that_stops_at_135_s()
    {
        _app.Open();
        Assert.True(_app.Manager.LoadingScreen.ActiveSelf);
        Assert.Contains(_app.Host.LogLines, l => l.EndsWith("#### GET QUESTION REQUEST : {\"userid\":\"" + _app.User.data.id + "\",\"interview_id\":\"340\",\"sub_category_id\":\"2\"}", StringComparison.Ordinal));
        double opened = _app.UntilQuestionScreen();
        Assert.False(_app.H.IsShown("BGImage"));
        await _app.RecordingAsync();
        // The first answer's countdown starts at 5 s, so a later start would lose the beginning of
        // the answer.
        Assert.True(_app.Now < opened + 5, "the recording starts before the first answer");

        foreach (var (at, number, question, countdown) in Timeline)
        {
            _app.At(opened, at);
            Assert.Equal((number, Q(question), countdown), Shown());
            Assert.True(_app.H.IsShown("RecordingIndicator"), $"recording at {at} s");
        }
        // Each question is read aloud when it is shown; the reading time does not wait for the speech.
        Assert.Equal(VideoCvTexts.Questions, _app.Speech.Texts);
        // One start for all three questions shows that the recording is not split between them.
        Assert.Equal(1, _app.Count(VideoCvApp.RecordingStarted));

        _app.At(opened, 135);
        Assert.False(_app.H.IsShown(ScreenName));
        Assert.True(_app.H.IsShown("BGImage"));
        Assert.Equal(1, _app.Count("#### Interview Finished"));
        await _app.UntilReviewAsync();
        Assert.Equal(1, _app.Count("#### StopRecording"));
        // The manual clock fixes the name down to the minute; only the seconds are left open.
        Assert.Matches(@"/VideoCV/Video_2026_03_02_10_02_\d\d\.mp4$", _app.Manager.SavedVideoPath);
        Assert.True(File.Exists(_app.Manager.SavedVideoPath));
        Assert.Equal(InterviewManagerNew.ReviewLabel, _app.H.TextOf("PlayBackButton"));
    }

    [Fact]
    public void The_second_countdown_shows_each_of_its_51_values_for_a_second()
    {
        _app.Open();
        double opened = _app.UntilQuestionScreen();
        _app.At(opened, 44.5);
        var seen = new List<string>();
        // 45 to 96 inclusive makes 52 samples: the 51 countdown values from 50 to 0, then one
        // taken when the third question is already showing.
        for (int second = 45; second <= 96; second++)
        {
            _app.At(opened, second);
            seen.Add(_app.H.TextOf(AnswerTimerName));
        }

        Assert.Equal(Enumerable.Range(0, 51).Select(i => (50 - i).ToString()).Append(""), seen);
        Assert.Equal(Q(2), _app.H.TextOf(QuestionTextName));
    }

    [Fact]
    public void Times_in_the_resource_are_replaced_and_a_pending_link_is_dropped()
    {
        // Set before opening, so the scene has a pending link to drop.
        DynamicLinksManager.Instance!.LinkData = "https://example.org/interview/3/7";
        DynamicLinksManager.Instance.CategoryData = ["3", "7"];
        _app.Open();
        _app.UntilQuestionScreen();

        // The second numbers are the countdowns' starting values. The first are reading times:
        // question 2 is shown at 41 s and counts from 45, question 3 at 96 s and counts from 99.
        Assert.Equal([(3, 35), (4, 50), (3, 35)], _app.Manager.GetInterviewQuestionResponseInstance.data.question.Select(q => (q.questionLength, q.answerLength)));
        Assert.Equal("", DynamicLinksManager.Instance.LinkData);
        Assert.Null(DynamicLinksManager.Instance.CategoryData);
        Assert.Equal(Engine.Core.ScreenInfo.NeverSleep, _app.Host.Engine.Screen.SleepTimeout);
    }

    [Fact]
    public void Without_the_camera_permission_the_scene_stays_on_its_background()
    {
        // Withdrawn before the scene opens, so the questions must never start.
        HardwareCheck.CameraGranted = false;
        _app.Open();
        _app.Host.Advance(4);

        Assert.False(_app.Manager.QuestionScreen.ActiveSelf);
        Assert.True(_app.H.IsShown("BGImage"));
        Assert.Equal(0, _app.Count(VideoCvApp.RecordingStarted));
    }
}

/// <summary>The packaged questions, as the tests read them back.</summary>
internal static class VideoCvTexts
{
    /// <summary>
    /// Taken from the packaged resource and not written out here, so rewording a question does not
    /// break the tests. It is parsed once, on first use.
    /// </summary>
    public static readonly string[] Questions = Contracts.RecordJson.Parse<Contracts.GetInterviewQuestionResponse>(VideoCvResources.Questions)
        .data.question.Select(q => q.question).ToArray();
}
