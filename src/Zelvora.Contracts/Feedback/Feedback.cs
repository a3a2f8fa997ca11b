/*
 * Sends a comment with the user's id, name and email; a text outcome comes back.
 */
namespace Zelvora.Contracts;

public sealed class Feedback_Request
{
    public string comments = "";
    public string userid = "";
    public string name = "";
    public string email = "";
}

public sealed class Feedback_Response
{
    public string result = "";
    public string message = "";
    public string errorCode = "";
}
