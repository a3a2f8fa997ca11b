/*
 * Exchanges an email and password for a reply whose data nests the account, its bearer token and
 * its CV link.
 */
namespace Zelvora.Contracts;

public sealed class LoginRequestClass
{
    public string email = "";
    public string password = "";
}

public sealed class LoginResponseClass
{
    public string result = "";
    public string message = "";
    public string errorCode = "";
    public LoginResponse_Data data = new();
}

public sealed class LoginResponse_Data
{
    public string id = "";
    public string name = "";
    public string email = "";
    public string password = "";
    /// <summary>
    /// Starts as an empty record, so the link reads as "" rather than failing when the reply has no
    /// CV details.
    /// </summary>
    public LoginResponse_cv_details cv_details = new();

    /// <summary>The bearer token every user-scoped request carries; kept with the saved sign-in.</summary>
    public string token = "";
}

public sealed class LoginResponse_cv_details
{
    public string cv_sharable_url = "";
}
