namespace Zelvora.Contracts;

/// <summary>The reply of the sign-out, which ends the session of the bearer token it is sent with; it has no body.</summary>
public sealed class SignOutResponse
{
    public string result = "";
    public string message = "";
    public string errorCode = "";
}
