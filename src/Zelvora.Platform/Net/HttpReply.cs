using System.Text;

namespace Zelvora.Platform.Net;

/// <summary>What came back: the status (0 when no reply arrived), the whole body, and the transport's error text on failure.</summary>
public sealed class HttpReply
{
    public static readonly HttpReply Cancelled = new(0, [], "Request aborted");

    public HttpReply(int status, byte[] body, string? error)
    {
        Status = status;
        Body = body;
        Error = error;
    }

    public int Status { get; }
    public byte[] Body { get; }

    /// <summary>Null on success; otherwise the transport's text ("Cannot connect to destination host", "HTTP/1.1 500 Internal Server Error").</summary>
    public string? Error { get; }

    /// <summary>No reply arrived: refused, unreachable, timed out or cancelled.</summary>
    public bool IsNetworkError => Status == 0;

    public bool IsHttpError => Status >= 400;

    /// <summary>The body as UTF-8; "" when nothing was received.</summary>
    public string Text => Body.Length == 0 ? "" : Encoding.UTF8.GetString(Body);
}
