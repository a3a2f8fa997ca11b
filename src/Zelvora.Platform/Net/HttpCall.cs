namespace Zelvora.Platform.Net;

/// <summary>One request to send: method, address, body (raw bytes or a form), headers and an optional time-out.</summary>
public sealed class HttpCall
{
    public HttpCall(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }

    /// <summary>The raw body; ignored when <see cref="Form"/> is set.</summary>
    public byte[]? Body { get; init; }

    /// <summary>A form body; it supplies its own "Content-Type".</summary>
    public HttpForm? Form { get; init; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    /// <summary>Gives up after this long; null leaves only the transport's own limits (<see cref="TransportLimits"/>).</summary>
    public TimeSpan? Timeout { get; init; }

    public static HttpCall Post(string url, byte[]? body, params KeyValuePair<string, string>[] headers)
        => new("POST", url) { Body = body, Headers = headers };

    public static HttpCall PostForm(string url, HttpForm form, params KeyValuePair<string, string>[] headers)
        => new("POST", url) { Form = form, Headers = headers };

    /// <summary>A GET of a JSON text, an image or, for "file:" addresses and absolute paths, a local file.</summary>
    public static HttpCall Get(string url, params KeyValuePair<string, string>[] headers) => new("GET", url) { Headers = headers };
}
