/*
 * Holds what a Facebook, Google or Apple sign-in yields, in one shape for each. Only the Facebook
 * one nests records; the pictures are attached at run time and stay out of the JSON.
 */
using System.Text.Json.Serialization;

namespace Zelvora.Contracts;

public sealed class FBLoginResponse
{
    public string access_token = "";
    public string id = "";
    public string name = "";
    public string first_name = "";
    public string last_name = "";
    public string email = "";

    /// <summary>The downloaded picture, attached by the app.</summary>
    [JsonIgnore]
    public object? profile_pic;

    /// <summary>
    /// Both levels default to empty records, so picture.data.url reads as "" when the reply has no
    /// picture.
    /// </summary>
    public PictureData picture = new();
}

public sealed class PictureData
{
    public PictureURLData data = new();
}

public sealed class PictureURLData
{
    public string url = "";
}

public sealed class GoogleLogin_Response
{
    /// <summary>
    /// Starts false, so a result nobody filled in does not count as a success.
    /// </summary>
    public bool IsSuccess;
    public string id = "";
    public string name = "";
    public string email = "";

    /// <summary>The picture's address object, attached by the app.</summary>
    [JsonIgnore]
    public object? profile_pic;
}

public sealed class AppleLogin_Response
{
    public string AppleUserID = "";
    public string AppleUserFullName = "";
    public string AppleUserEmail = "";
}
