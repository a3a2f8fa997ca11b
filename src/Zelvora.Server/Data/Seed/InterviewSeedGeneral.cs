/*
 * Supplies fixed interview texts for the category with id 12 as plain data: a static class around
 * one array of SeedInterview records. InterviewSeedServices holds the same kind of array for
 * categories 7 to 11, and the ids in the two arrays do not overlap. The ids are literal because
 * the model marks interview ids as never generated, so a row keeps the number it is given. The
 * array is built once, and its readers share that one instance.
 */
namespace Zelvora.Server.Data.Seed;

/// <summary>The general interviews, among them the three the app names by id.</summary>
internal static class InterviewSeedGeneral
{
    /// <summary>
    /// The ids run from 334 to 340 and then jump to 425 and 619, so a new entry must take an id
    /// used in neither seed array. Question counts differ, from three for 340 to seven for 334, so
    /// a reader has to go by the array's length. The last entry passes EnableRecording "1"
    /// explicitly, which equals the record's default, so it carries the same value as the rest.
    /// Readonly fixes only the reference; the elements and the question arrays can still be
    /// overwritten, and must be treated as constants.
    /// </summary>
    public static readonly SeedInterview[] All =
    [
        new(334, 12, "Common Interview Questions", [
            "Tell us about yourself.",
            "Why do you want this job?",
            "What is your greatest strength?",
            "Tell us about a weakness and how you are working on it.",
            "Describe a challenge you faced at work and how you dealt with it.",
            "Where do you see yourself in five years?",
            "Do you have any questions for us?",
        ]),
        new(335, 12, "Behavioural Interview", [
            "Tell us about a time you worked in a team to reach a difficult goal.",
            "Describe a situation where you had to meet a tight deadline.",
            "Tell us about a time you made a mistake. What did you do next?",
            "Give an example of a time you showed leadership.",
            "Describe a time you had to adapt to a big change.",
            "Tell us about a conflict at work and how it was resolved.",
        ]),
        new(336, 12, "Leadership and Management", [
            "How would your team describe your management style?",
            "Tell us about a time you had to deliver an unpopular decision.",
            "How do you develop the people who report to you?",
            "Describe how you handle an underperforming team member.",
            "How do you set goals for a team?",
        ]),
        new(337, 12, "Career Change", [
            "Why are you changing career now?",
            "Which skills from your previous work carry over to this role?",
            "What have you done to prepare for this new field?",
            "How do you feel about starting at a more junior level?",
            "Tell us about something you learned recently outside work.",
        ]),
        new(338, 12, "Remote Work", [
            "How do you organise your day when working from home?",
            "Tell us about a time you solved a problem with a colleague you had never met in person.",
            "Which tools help you stay in touch with your team?",
            "How do you keep yourself motivated without an office around you?",
            "How do you make sure your manager knows what you are working on?",
        ]),
        new(339, 12, "Salary and Negotiation", [
            "What are your salary expectations?",
            "How did you arrive at that figure?",
            "What matters to you in a job besides pay?",
            "How would you respond if our offer were lower than you hoped?",
            "When would you be able to start?",
        ]),
        new(340, 12, "Video CV", [
            "Tell us about yourself: who you are and what you do.",
            "What are your key skills and greatest achievements?",
            "What kind of role are you looking for, and why should an employer choose you?",
        ]),
        new(425, 12, "Partner Interview", [
            "Please introduce yourself.",
            "Why are you interested in working with us?",
            "Tell us about an achievement you are proud of.",
            "Describe a time you handled a difficult situation well.",
            "What would you bring to our team in your first three months?",
        ]),
        new(619, 12, "Zelvora Feedback", [
            "How did practising with Zelvora help you prepare for interviews?",
            "Which feature did you find most useful?",
            "What would you like us to improve?",
            "Would you recommend Zelvora to a friend? Why or why not?",
            "Is there anything else you would like to tell us?",
        ], EnableRecording: "1"),
    ];
}
