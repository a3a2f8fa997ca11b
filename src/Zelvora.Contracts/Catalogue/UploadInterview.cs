namespace Zelvora.Contracts;

public sealed class Upload_Interview_Request
{
    public string userid = "";
    public string interview_id = "";
    public string question_id = "";

    /// <summary>The stored recording's object file name, without bucket or folder.</summary>
    public string recording_name = "";
}

public sealed class Upload_Interview_Response
{
    public string result = "";
    public string message = "";
    public string errorCode = "";
}
