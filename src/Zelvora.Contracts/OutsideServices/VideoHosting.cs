/*
 * Describes a video to create at the hosting service; the reply gives the address to upload to, in
 * upload.upload_link, beside the video's own uri and link.
 */
namespace Zelvora.Contracts;

public sealed class Create_Video_Request
{
    public string name = "";
    public string description = "";
    public Create_Video_Request_Upload upload = new();
}

public sealed class Create_Video_Request_Upload
{
    public string approach = "";
    /// <summary>
    /// Text, so a numeric size must be formatted before it is set.
    /// </summary>
    public string size = "";
}

public sealed class Create_Video_Response
{
    public string uri = "";
    public string name = "";
    public string description = "";
    public string link = "";
    public Create_Video_Response_Upload upload = new();
}

public sealed class Create_Video_Response_Upload
{
    public string upload_link = "";
}
