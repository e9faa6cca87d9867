/*
 * Wraps one HttpClient bound to the server under test and offers two kinds of call. Those that
 * return a response leave the status to the test, which then owns the response, so refusals can be
 * examined. Those that return JSON or text insist on success and fail otherwise. Paths are
 * relative and resolve against the base address given to the constructor.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Duskride.HighScores.Tests;

/// <summary>Raw HTTP against a server under test, so the tests see the wire, not a client library's view of it.</summary>
internal sealed class ApiClient : IDisposable
{
    private readonly HttpClient _http;

    public ApiClient(Uri baseAddress, HttpMessageHandler? handler = null)
    {
        // The client owns the handler, so disposing this object also disposes one that was passed
        // in.
        _http = new HttpClient(handler ?? new SocketsHttpHandler()) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    /// <summary>
    /// The anonymous object's property names become the JSON keys, so they must stay in lower case
    /// as written.
    /// </summary>
    public static string Body(string name, int score) => JsonSerializer.Serialize(new { name, score });

    public Task<HttpResponseMessage> PostAsync(string body, string? contentType = "application/json")
    {
        var content = new StringContent(body, Encoding.UTF8);
        // Null removes the header altogether, so a test can post a body with no content type. The
        // bytes are UTF-8 whatever type is named.
        content.Headers.ContentType = contentType is null ? null : MediaTypeHeaderValue.Parse(contentType);
        return _http.PostAsync("api/v1/scores", content);
    }

    /// <summary>Submits and insists on 201; returns the stored entry.</summary>
    public async Task<JsonElement> SubmitAsync(string name, int score)
    {
        using var response = await PostAsync(Body(name, score));
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.Created, $"{(int)response.StatusCode}: {text}");
        // Clone copies the element out of its document, so it can be used after this method has
        // returned.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>Posts any object as the JSON body and insists on 201; returns the stored entry.</summary>
    public async Task<JsonElement> PostJsonAsync(object body, string? key = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/scores") { Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json") };
        // Without a key the header is left out, not sent empty.
        if (key is not null)
            request.Headers.Add("Idempotency-Key", key);
        using var response = await _http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.Created, $"{(int)response.StatusCode}: {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// The query has to bring its own question mark. A status other than success throws, and so
    /// does a reply whose root is not an array.
    /// </summary>
    public async Task<JsonElement[]> ListAsync(string query = "")
    {
        var text = await _http.GetStringAsync("api/v1/scores" + query);
        return [.. JsonDocument.Parse(text).RootElement.Clone().EnumerateArray()];
    }

    public Task<HttpResponseMessage> GetAsync(string path) => _http.GetAsync(path);

    public Task<HttpResponseMessage> SendAsync(HttpRequestMessage request) => _http.SendAsync(request);

    public Task<HttpResponseMessage> AdminAsync(HttpMethod method, string path, string? authorization)
    {
        var request = new HttpRequestMessage(method, path);
        // Adding the value without validation lets a test send a malformed Authorization header
        // exactly as given.
        if (authorization is not null)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        return _http.SendAsync(request);
    }

    public Task<string> PageAsync(string query = "") => _http.GetStringAsync(query);

    public void Dispose() => _http.Dispose();
}
