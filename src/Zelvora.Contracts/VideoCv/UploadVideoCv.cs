/*
 * Ties a cover image and a CV file to a user, both given as text. The career form has its own
 * reply, which lacks errorCode.
 */
namespace Zelvora.Contracts;

public sealed class Upload_VideoCV_Request
{
    public string userid = "";
    public string cv_cover_img = "";
    public string cv_file = "";
}

public sealed class Upload_VideoCV_Response
{
    public string result = "";
    public string message = "";
    public string errorCode = "";
}

/// <summary>The reply to the career form.</summary>
public sealed class UploadVideoCVResponse
{
    public string result = "";
    public string message = "";
}
