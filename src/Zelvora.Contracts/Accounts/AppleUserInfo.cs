/*
 * Pairs a request holding an Apple user id with a reply whose nested data stays an empty record
 * when omitted or null.
 */
namespace Zelvora.Contracts;

public sealed class AppleUserInfo_Request
{
    public string appleUserID = "";
}

public sealed class AppleUserInfo_Response
{
    public string result = "";
    public string message = "";
    public AppleUserInfo_Response_data data = new();
}

public sealed class AppleUserInfo_Response_data
{
    public string id = "";
    public string name = "";
    public string email = "";
}
