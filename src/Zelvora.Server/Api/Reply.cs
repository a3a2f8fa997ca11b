using Zelvora.Contracts;

namespace Zelvora.Server.Api;

/// <summary>Every JSON answer of the API: a record in the app's wire form.</summary>
internal static class Reply
{
    public static IResult Json<T>(T record, int status = StatusCodes.Status200OK) => new Utf8Result(RecordJson.SerializeToUtf8(record), status);

    /// <summary>A reply already in its wire form; the bytes are not changed afterwards.</summary>
    public static IResult Serialised(byte[] utf8Json) => new Utf8Result(utf8Json, StatusCodes.Status200OK);

    /// <summary>The envelope of a refusal: <c>result</c> "false" and a sentence the app shows as it stands.</summary>
    public static IResult Refuse(string message, int status = StatusCodes.Status200OK, string errorCode = "") =>
        Json(new Refusal { message = message, errorCode = errorCode }, status);

    public static IResult Refuse(Problem problem) => Refuse(problem.Message, problem.Status, problem.ErrorCode);

    private sealed class Utf8Result(byte[] utf8Json, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            http.Response.StatusCode = status;
            http.Response.ContentType = "application/json; charset=utf-8";
            http.Response.ContentLength = utf8Json.Length;
            return http.Response.Body.WriteAsync(utf8Json).AsTask();
        }
    }
}

internal sealed class Refusal
{
    public string result = "false";
    public string message = "";
    public string errorCode = "";
}
