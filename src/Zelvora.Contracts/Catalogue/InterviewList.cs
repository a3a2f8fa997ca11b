/*
 * Asks for interviews by user, category and type; each entry of the reply nests its own category.
 */
namespace Zelvora.Contracts;

public sealed class GetInterviewListRequest
{
    public string userid = "";
    public string category_id = "";
    public string type = "";
}

public sealed class GetInterviewListResponse
{
    public string result = "";
    public string message = "";
    public GetInterviewListResponseData[] data = [];
}

public sealed class GetInterviewListResponseData
{
    public string id = "";
    public string name = "";
    public string duration = "";
    /// <summary>
    /// Text, not a boolean: a JSON true here makes the whole reply unreadable.
    /// </summary>
    public string enable_recording = "";
    public GetInterviewListResponseDataCategory category = new();
}

public sealed class GetInterviewListResponseDataCategory
{
    public string id = "";
    public string name = "";
}
