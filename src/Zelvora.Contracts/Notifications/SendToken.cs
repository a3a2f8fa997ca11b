/*
 * Sends a device token with the device's type, user, app version, installation and time zone; a
 * text outcome comes back.
 */
namespace Zelvora.Contracts;

public sealed class SendTokenRequest
{
    public string device_token = "";
    public string device_type = "";
    public string user_id = "";
    public string app_version = "";
    public string installation_id = "";
    public string timezone = "";
}

public sealed class SendTokenResponse
{
    public string result = "";
    public string message = "";
}
