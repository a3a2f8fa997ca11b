/*
 * Sends an email address and gets back a text outcome, with no data.
 */
namespace Zelvora.Contracts;

public sealed class ForgotPasswordRequest
{
    public string email = "";
}

public sealed class ForgotPasswordResponse
{
    public string result = "";
    public string message = "";
    public string errorCode = "";
}
