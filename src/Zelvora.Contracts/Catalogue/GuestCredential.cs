namespace Zelvora.Contracts;

/// <summary>
/// The reply of "partner/guest_credential": the bearer credential of one partner installation, which has no
/// account. A credential the request already carried and the server still knows comes back unchanged.
/// </summary>
public sealed class GuestCredentialResponse
{
    public string result = "";
    public string message = "";
    public GuestCredentialResponseData data = new();
}

public sealed class GuestCredentialResponseData
{
    public string token = "";
}
