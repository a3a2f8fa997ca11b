/*
 * Asks for one interview's questions and gets its settings, category and question array in one
 * nested reply. The sub-category id sits beside data, not inside it.
 */
namespace Zelvora.Contracts;

public sealed class GetInterviewQuestionRequest
{
    public string userid = "";
    public string interview_id = "";
    public string sub_category_id = "";
}

public sealed class GetInterviewQuestionResponse
{
    public string result = "";
    public string message = "";
    public string sub_category_id = "";
    public GetInterviewQuestionRequestData data = new();
}

/// <summary>A reply part despite its name.</summary>
public sealed class GetInterviewQuestionRequestData
{
    public string interview_id = "";
    public string interview_name = "";
    /// <summary>
    /// Text from the server, independent of question.Length, which counts the entries received.
    /// </summary>
    public string total_questions = "";
    public string duration = "";
    public string enable_recording = "";
    public GetInterviewQuestionResponseQuestions[] question = [];
    public GetInterviewQuestionCategoryResponse category = new();
}

public sealed class GetInterviewQuestionResponseQuestions
{
    public string question = "";
    public string id = "";
    /// <summary>
    /// Must be a JSON number, unlike the text around it: a quoted "30" makes the whole reply
    /// unreadable, and a missing member leaves 0.
    /// </summary>
    public int answerLength;
    public int questionLength;
}

public sealed class GetInterviewQuestionCategoryResponse
{
    public string id = "";
    public string name = "";
}
