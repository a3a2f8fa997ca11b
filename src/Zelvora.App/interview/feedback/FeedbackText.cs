/*
 * Turns the numbers of one AnswerFeedback into the five sentences on the panel. Each method first
 * answers the case in which its figure would mean nothing, then formats the rest in the user's
 * culture.
 */
using System.Globalization;
using Zelvora.Platform.SpeechAnalysis;

namespace Zelvora.App.Interview.Feedback;

/// <summary>The feedback's figures as the panel says them.</summary>
public static class FeedbackText
{
    /// <summary>
    /// The check also keeps the division from a zero length; 45 s spoken of 60 s reads "45 s of 60
    /// s (75 %)".
    /// </summary>
    public static string Speaking(AnswerFeedback f) => f.AnswerSeconds <= 0
        ? "Speaking time: nothing recorded"
        : Format("Speaking time: {0:0} s of {1:0} s ({2:0} %)", f.SpeakingSeconds, f.AnswerSeconds, 100 * f.SpeakingSeconds / f.AnswerSeconds);

    public static string Pauses(AnswerFeedback f) => f.Pauses.Count == 0
        ? "Pauses: none"
        : Format("Longest pause: {0:0.0} s · pauses over 2 s: {1}", f.LongestPauseSeconds, f.PausesOverTwoSeconds);

    public static string Loudness(AnswerFeedback f) => f.SpeakingSeconds <= 0
        ? "Loudness: no speech was heard"
        : Format("Loudness: {0:0} dB, {1} (±{2:0.0} dB)", f.LoudnessDb, f.Steadiness, f.LoudnessSpreadDb);

    public static string Pace(AnswerFeedback f)
    {
        if (f.SpeakingSeconds <= 0) return "Pace: no speech was heard";
        if (f.WordsPerMinute <= 0) return "Pace: too little speech to tell";
        // The limits themselves count as comfortable: 110 and 170 both do, 109 is slow and 171 is
        // fast.
        string verdict = f.WordsPerMinute switch
        {
            < 110 => "slow",
            > 170 => "fast",
            _ => "comfortable",
        };
        return Format("Pace: about {0:0} words a minute, {1}", f.WordsPerMinute, verdict);
    }

    public static string Fillers(AnswerFeedback f)
    {
        // Without recognition a count of zero would prove nothing, so the note takes the place of
        // the count.
        if (!f.Recognised) return f.RecognitionNote;
        if (f.FillerWords == 0) return "Filler words: none heard";
        // Most frequent first: 2 of "like" and 5 of "um" give 7 ("um" × 5, "like" × 2).
        return Format("Filler words: {0} ({1})", f.FillerWords, string.Join(", ", f.Fillers.OrderByDescending(p => p.Value).Select(p => $"\"{p.Key}\" × {p.Value}")));
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.CurrentCulture, format, args);
}
