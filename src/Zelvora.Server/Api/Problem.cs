namespace Zelvora.Server.Api;

/// <summary>Why a request cannot be served, in words for the user, with the HTTP status that goes with it.</summary>
internal sealed record Problem(string Message, int Status = StatusCodes.Status200OK, string ErrorCode = "")
{
    public static Problem BadRequest(string message) => new(message, StatusCodes.Status400BadRequest, "bad_request");

    public static Problem TooLarge(string message) => new(message, StatusCodes.Status413PayloadTooLarge, "too_large");

    public static Problem Unauthorised(string message) => new(message, StatusCodes.Status401Unauthorized, "unauthorised");

    public static Problem Forbidden(string message) => new(message, StatusCodes.Status403Forbidden, "forbidden");

    /// <summary>A refusal of the request's content (unknown id, invalid value): the app shows its message.</summary>
    public static Problem Refused(string message, string errorCode = "refused") => new(message, StatusCodes.Status200OK, errorCode);
}
