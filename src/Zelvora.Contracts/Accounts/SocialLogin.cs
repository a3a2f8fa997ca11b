namespace Zelvora.Contracts;

public sealed class SocialLoginRequest
{
    public string email = "";
    public string password = "";
    public string name = "";
    public string type = "";
    public string social_id = "";

    /// <summary>
    /// What the provider issued at this sign-in (an ID token, or Facebook's access token); the server verifies it, so
    /// knowing someone's provider id is never enough to sign in as them.
    /// </summary>
    public string provider_token = "";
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
