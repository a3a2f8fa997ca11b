/*
 * Supplies the interview texts for five categories, ids 7 to 11, as one static array of
 * SeedInterview records without any logic of its own. The category ids are bare numbers here,
 * while the model ties an interview's CategoryId to a Category row by foreign key, so the category
 * must exist before an interview that names it can be stored. The ids are likewise written out,
 * because the model never generates them. Changing an id therefore makes a different interview,
 * whereas changing a name or a question leaves its identity alone.
 */
namespace Zelvora.Server.Data.Seed;

/// <summary>
/// Ids and categories advance together: each category has three interviews in a row, so the
/// category equals 7 + (id - 319) / 3 in whole-number division. For 327 that gives 7 + 8 / 3 = 9,
/// and for 333 it gives 7 + 14 / 3 = 11. The pairs are typed out rather than computed, so the
/// pattern only helps when checking an edit. The ids end at 333, right below the 334 at which
/// InterviewSeedGeneral begins, so a further entry cannot simply continue the count.
/// </summary>
internal static class InterviewSeedServices
{
    /// <summary>
    /// Each entry holds five or six questions, 80 in all over 15 interviews. Array order is the
    /// only order recorded here, so moving a question changes its index. Question rows have a
    /// Position and an id that the model does not generate, so both must be supplied when a text
    /// becomes a row. Texts may repeat: "Where do you see yourself in five years?" stands in 328
    /// and in InterviewSeedGeneral's 334, and no unique index covers question text. EnableRecording
    /// is left out throughout, so every entry takes the default "1".
    /// </summary>
    public static readonly SeedInterview[] All =
    [
        new(319, 7, "Primary School Teacher", [
            "How do you plan a lesson for pupils with very different abilities?",
            "Tell us about a time you helped a struggling pupil make progress.",
            "How do you manage disruptive behaviour in the classroom?",
            "Describe how you work with parents.",
            "How do you use technology in your teaching?",
            "What does a successful lesson look like to you?",
        ]),
        new(320, 7, "Corporate Trainer", [
            "How do you find out what a group needs to learn?",
            "Tell us about a training session that did not go to plan.",
            "How do you keep adults engaged in a long workshop?",
            "How do you measure whether training worked?",
            "Describe how you would turn a dry policy into an engaging session.",
        ]),
        new(321, 7, "Teaching Assistant", [
            "Why do you want to support children's learning?",
            "How would you help a pupil who is upset and will not join in?",
            "Tell us about a time you worked closely with a teacher.",
            "How do you encourage independence in the pupils you support?",
            "What would you do if a pupil told you something worrying?",
        ]),
        new(322, 8, "Hotel Front Desk Agent", [
            "A guest arrives and their booking cannot be found. What do you do?",
            "Tell us about a time you went beyond what a guest expected.",
            "How do you handle a complaint about a noisy room late at night?",
            "How would you promote the hotel's services to guests?",
            "Describe how you stay friendly at the end of a long shift.",
        ]),
        new(323, 8, "Chef de Partie", [
            "How do you keep your section organised during a busy service?",
            "Tell us about a dish you created. Where did the idea come from?",
            "How do you make sure food safety standards are met?",
            "Describe a time service went wrong. How did you recover?",
            "How do you train a new commis chef?",
            "How do you keep food waste low?",
        ]),
        new(324, 8, "Travel Consultant", [
            "How would you plan a trip for a customer who does not know where they want to go?",
            "Tell us about a time you solved a problem for a traveller abroad.",
            "How do you keep up to date with destinations and travel rules?",
            "How do you handle a customer who wants a refund you cannot give?",
            "Describe how you would sell a holiday upgrade.",
        ]),
        new(325, 9, "HR Generalist", [
            "How would you handle a complaint from one employee about another?",
            "Tell us about a policy you introduced or improved.",
            "How do you keep employee information confidential?",
            "Describe how you would support a manager through a difficult conversation.",
            "How do you measure employee engagement?",
        ]),
        new(326, 9, "Recruiter", [
            "How do you find candidates for a role that is hard to fill?",
            "Tell us about a hire you are proud of.",
            "How do you give bad news to a candidate?",
            "How do you make a hiring process fair?",
            "Describe how you build relationships with hiring managers.",
            "Which questions do you ask to judge a candidate's motivation?",
        ]),
        new(327, 9, "Payroll Administrator", [
            "How do you make sure every payslip is correct?",
            "Tell us about a payroll error you fixed. How did you prevent it happening again?",
            "How would you explain a deduction to a confused employee?",
            "How do you keep up with changes in employment law?",
            "Describe how you handle a payroll deadline when data arrives late.",
        ]),
        new(328, 10, "Graduate Scheme", [
            "Tell us about yourself and why you applied to this scheme.",
            "Describe a group project at university. What was your role?",
            "Tell us about a time you learned something new quickly.",
            "Where do you see yourself in five years?",
            "What is the biggest challenge you have overcome so far?",
            "Why should we choose you over other graduates?",
        ]),
        new(329, 10, "First Job Interview", [
            "Tell us a little about yourself.",
            "What do you know about our company?",
            "Describe a time you showed responsibility, at school, in sport or as a volunteer.",
            "What are your strengths and what would you like to improve?",
            "How do you handle being given feedback?",
        ]),
        new(330, 10, "Internship", [
            "What do you hope to learn during this internship?",
            "Tell us about a project you started on your own initiative.",
            "How do you organise your time when you have several deadlines?",
            "Describe a time you asked for help. Why did you ask?",
            "Which of your skills would you bring to our team from day one?",
        ]),
        new(331, 11, "Graphic Designer", [
            "Walk us through your portfolio piece you are proudest of.",
            "How do you respond when a client dislikes your design?",
            "Describe your process from brief to final artwork.",
            "How do you keep a brand consistent across many materials?",
            "Which designers or studios inspire you, and why?",
        ]),
        new(332, 11, "UX Designer", [
            "Tell us about a design decision you changed after user research.",
            "How do you test an idea before it is built?",
            "How would you design for users with accessibility needs?",
            "Describe how you work with developers.",
            "How do you measure whether a design is successful?",
            "Tell us about a time you had to defend a design to stakeholders.",
        ]),
        new(333, 11, "Content Writer", [
            "How do you research a topic you know nothing about?",
            "Tell us about a piece of writing that performed well. Why did it work?",
            "How do you adapt your tone for different audiences?",
            "How do you handle heavy edits to your work?",
            "Describe how you meet a deadline on a day when the words will not come.",
        ]),
    ];
}
