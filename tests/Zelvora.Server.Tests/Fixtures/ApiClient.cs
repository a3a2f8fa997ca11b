/*
 * Wraps an HttpClient so that tests can post JSON or a form and get back the status, the raw text
 * and the parsed reply together. The JSON and form paths both parse the body whatever the status,
 * so a refusal's message can be read like a success.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Zelvora.Contracts;

namespace Zelvora.Server.Tests.Fixtures;

/// <param name="RetryAfter">The wait a refusal names in its Retry-After header, when it names one.</param>
public sealed record ApiAnswer<T>(HttpStatusCode Status, string Text, T Reply, TimeSpan? RetryAfter = null);

/// <summary>Posts records the way the app does: a JSON body, "Content-Type" "application/json", and the bearer token where given.</summary>
public sealed class ApiClient(HttpClient http)
{
    public HttpClient Http => http;

    /// <summary>
    /// Serialises the record and leaves the sending to PostRawAsync, which tests can also call
    /// directly with a body that no record would produce.
    /// </summary>
    public Task<ApiAnswer<TReply>> PostAsync<TReply>(string path, object request, string? token = null) where TReply : class, new() =>
        PostRawAsync<TReply>(path, JsonText(request), token);

    public async Task<ApiAnswer<TReply>> PostRawAsync<TReply>(string path, string body, string? token = null) where TReply : class, new()
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (token is not null)
        {
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        using var response = await http.SendAsync(message);
        var text = await response.Content.ReadAsStringAsync();
        // Delta is set only when Retry-After gives seconds; a header with a date leaves RetryAfter
        // null.
        return new(response.StatusCode, text, RecordJson.Parse<TReply>(text), response.Headers.RetryAfter?.Delta);
    }

    public async Task<ApiAnswer<TReply>> PostFormAsync<TReply>(string path, HttpContent form, string? token = null) where TReply : class, new()
    {
        // Disposing the message disposes the form too, so a caller needs a new one for each call.
        using var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = form };
        if (token is not null)
        {
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        using var response = await http.SendAsync(message);
        var text = await response.Content.ReadAsStringAsync();
        // Retry-After isn't read here, so RetryAfter stays null for form posts.
        return new(response.StatusCode, text, RecordJson.Parse<TReply>(text));
    }

    /// <summary>
    /// Passes the runtime type, since the parameter is declared only as object.
    /// </summary>
    private static string JsonText(object request) =>
        System.Text.Json.JsonSerializer.Serialize(request, request.GetType(), RecordJson.Options);
}
