/*
 * Asks for the app version of one device type; the version comes back as text, so comparing it as
 * a number needs parsing.
 */
namespace Zelvora.Contracts;

public sealed class AppVersion_Request
{
    public string device_type = "";
}

public sealed class AppVersion_Response
{
    public string result = "";
    public string message = "";
    public AppVersion_Response_Data data = new();
}

public sealed class AppVersion_Response_Data
{
    public string id = "";
    public string device_type = "";
    public string version = "";
    public string version_message = "";
}
