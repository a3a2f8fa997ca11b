/*
 * Sends the user's id and email with the current and new passwords; the reply is a text outcome
 * without data.
 */
namespace Zelvora.Contracts;

public sealed class ResetPasswordRequest
{
    public string userid = "";
    public string email = "";
    public string current_password = "";
    public string new_password = "";
}

public sealed class ResetPasswordResponse
{
    public string result = "";
    public string message = "";
    public string errorCode = "";
}
