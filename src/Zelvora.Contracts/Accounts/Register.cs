/*
 * Creates an account from an email, password and name; the reply's data repeats the account but,
 * unlike LoginResponse_Data, has no bearer token.
 */
namespace Zelvora.Contracts;

public sealed class RegisterRequestClass
{
    public string email = "";
    public string password = "";
    public string name = "";
}

public sealed class RegisterResponseClass
{
    public string result = "";
    public string message = "";
    public string errorCode = "";
    public RegisterResponseClassData data = new();
}

public sealed class RegisterResponseClassData
{
    public string id = "";
    public string name = "";
    public string email = "";
}
