namespace Zelvora.Contracts;

public sealed class SocialLoginRequest
{
    public string email = "";
    public string password = "";
    public string name = "";
    public string type = "";
    public string social_id = "";
}

public sealed class SocialLoginResponse
{
    public string result = "";
    public string message = "";
    public SocialLoginResponseData data = new();
}

public sealed class SocialLoginResponseData
{
    public string id = "";
    public string email = "";
    public string password = "";
    public string name = "";
    public string type = "";
    public string social_id = "";

    /// <summary>The bearer token every user-scoped request carries; kept with the saved sign-in.</summary>
    public string token = "";
}
