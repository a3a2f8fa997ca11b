/*
 * Checks the file and folder names given to recordings, all from one fixed time. Practice files
 * join the cleaned question to a stamp with a month name, practice folders come from the category
 * and the interview, and video CV files carry only a numeric stamp.
 */
using System.Globalization;
using Zelvora.App.Interview.Recording;

namespace Zelvora.App.Tests.Interview.Recording;

public class RecordingNamesTests
{
    private static readonly DateTime October19 = new(2020, 10, 19, 18, 42, 48);

    [Theory]
    [InlineData("Why do you want this job?", "/Why_do_you_want_this_jobOct_19_18_42_48.mp4")]
    [InlineData("Tell me about a time you handled a difficult customer?", "/Tell_me_about_a_time_you_handOct_19_18_42_48.mp4")]
    [InlineData("What is your biggest weakness??", "/What_is_your_biggest_weaknessOct_19_18_42_48.mp4")]
    // 30 characters once cleaned: kept whole.
    [InlineData("abcdefghij abcdefghij abcdefgh", "/abcdefghij_abcdefghij_abcdefghOct_19_18_42_48.mp4")]
    // 31 characters once cleaned: cut to the first 29.
    [InlineData("abcdefghij abcdefghij abcdefghi", "/abcdefghij_abcdefghij_abcdefgOct_19_18_42_48.mp4")]
    public void Practice_file_names_join_the_cleaned_question_and_the_local_time(string question, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // The month's short name depends on the culture, so it is set for the call and put back in
        // the finally block, even if the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            Assert.Equal(expected, RecordingNames.PracticeFileName(question, October19));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The length counts after cleaning: "Why?" loses its question mark and leaves 3. The cut goes
    /// to 29 and not to 30, so a name of 31 ends up shorter than one of 30.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij abcdefghij abcdefgh", 30)]
    [InlineData("abcdefghij abcdefghij abcdefghi", 29)]
    [InlineData("Why?", 3)]
    public void Cleaned_questions_of_30_stay_and_of_31_are_cut_to_29(string question, int length)
        => Assert.Equal(length, RecordingNames.CleanQuestion(question).Length);

    /// <summary>
    /// In the interview name each space and slash becomes its own underscore, so " / " turns into
    /// three.
    /// </summary>
    [Theory]
    [InlineData("Information Technology", "Sales / Marketing Lead", "/data/Practice_Interview/Information_Technology/Sales___Marketing_Lead")]
    // A "/" in the category stays: one more folder level.
    [InlineData("Arts/Design", "Art Director", "/data/Practice_Interview/Arts/Design/Art_Director")]
    public void Practice_folders_come_from_the_category_and_interview_names(string category, string interview, string expected)
        => Assert.Equal(expected, RecordingNames.PracticeFolder("/data", category, interview));

    [Fact]
    public void Video_cv_files_are_named_after_the_time()
    {
        Assert.Equal("/Video_2020_10_19_18_42_48.mp4", RecordingNames.VideoCvFileName(October19));
        Assert.Equal("2020_10_19_18_42_48", RecordingNames.VideoCvStamp(October19));
    }
}
