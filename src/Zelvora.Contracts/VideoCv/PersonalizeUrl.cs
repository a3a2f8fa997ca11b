namespace Zelvora.Contracts;

public sealed class PersonalizeURL_Request
{
    public string cv_id = "";
    public string edited_share_url = "";
}

public sealed class PersonalizeURL_Response
{
    public string result = "";
    public string message = "";

    /// <summary>The new address of the video CV page.</summary>
    public string data = "";
}
