using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tessara.Contracts;

namespace Tessara.Game.Backend.Client;

/// <summary>
/// The HTTP side of the backend: sends one call, waits for its whole answer within the time-out and reads it.
/// Sending is safe from any thread; the session is changed only by the facade, on the main thread. The session
/// token lives in this object only: it is never logged, stored or handed out.
/// </summary>
internal sealed class BackendClient : IDisposable
{
    /// <summary>The largest answer read; the biggest real ones (legal texts, news) are a few kilobytes.</summary>
    private const int MaxAnswerBytes = 4 * 1024 * 1024;

    private readonly HttpClient http;
    private readonly Uri apiRoot;
    private readonly TimeSpan timeout;

    public BackendClient(Uri serverUri, TimeSpan timeout, HttpMessageHandler? handler = null, ServerAvailability? availability = null)
    {
        this.timeout = timeout;
        Availability = availability ?? new ServerAvailability();
        http = handler is null
            ? new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), ConnectTimeout = timeout })
            : new HttpClient(handler, disposeHandler: false);
        // Each call keeps its own deadline, so that a time-out can be told apart from the client being disposed.
        http.Timeout = Timeout.InfiniteTimeSpan;
        http.MaxResponseContentBufferSize = MaxAnswerBytes;
        var root = serverUri.AbsoluteUri.EndsWith('/') ? serverUri : new Uri(serverUri.AbsoluteUri + "/");
        apiRoot = new Uri(root, BackendRoutes.Api.TrimStart('/') + "/");
    }

    /// <summary>Whether the server answers, and the start of a server to wait for before sending.</summary>
    public ServerAvailability Availability { get; }

    public string? SessionToken { get; private set; }

    public string? AccountId { get; private set; }

    public bool IsLoggedIn => SessionToken is not null;

    public void SignIn(string accountId, string sessionToken)
    {
        AccountId = accountId;
        SessionToken = sessionToken;
    }

    /// <summary>Forgets the session when the server refused <paramref name="refusedToken"/> and no newer one replaced it.</summary>
    public void ForgetSession(string refusedToken)
    {
        if (!string.Equals(SessionToken, refusedToken, StringComparison.Ordinal))
            return;
        SessionToken = null;
        AccountId = null;
    }

    public Task<BackendOutcome<TAnswer>> GetAsync<TAnswer>(string route, JsonTypeInfo<TAnswer> answer, string? token) =>
        SendAsync(HttpMethod.Get, route, null, answer, token);

    public Task<BackendOutcome<TAnswer>> SendAsync<TBody, TAnswer>(
        HttpMethod method, string route, TBody body, JsonTypeInfo<TBody> bodyInfo, JsonTypeInfo<TAnswer> answer, string? token) =>
        SendAsync(method, route, JsonContent.Create(body, bodyInfo), answer, token);

    private async Task<BackendOutcome<TAnswer>> SendAsync<TAnswer>(
        HttpMethod method, string route, HttpContent? content, JsonTypeInfo<TAnswer> answer, string? token)
    {
        using var deadline = new CancellationTokenSource(timeout);
        using var request = new HttpRequestMessage(method, new Uri(apiRoot, route)) { Content = content };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            // A server this program is starting gets the call once it listens; the wait counts against the deadline.
            try
            {
                await Availability.WaitForServerAsync(deadline.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                return BackendOutcome<TAnswer>.Failed(BackendError.ServerStarting(timeout));
            }
            using var response = await http.SendAsync(request, deadline.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(deadline.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return BackendOutcome<TAnswer>.Failed(ErrorOf(response.StatusCode, bytes));
            return Read(bytes, answer, status);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return BackendOutcome<TAnswer>.Failed(BackendError.Timeout(timeout));
        }
        catch (HttpRequestException e)
        {
            return BackendOutcome<TAnswer>.Failed(BackendError.ConnectionFailed(e.Message));
        }
    }

    private static BackendOutcome<TAnswer> Read<TAnswer>(byte[] bytes, JsonTypeInfo<TAnswer> answer, int status)
    {
        try
        {
            var value = JsonSerializer.Deserialize(bytes, answer);
            return value is null
                ? BackendOutcome<TAnswer>.Failed(BackendError.InvalidAnswer("the answer is empty.", status))
                : BackendOutcome<TAnswer>.Succeeded(value);
        }
        catch (JsonException e)
        {
            return BackendOutcome<TAnswer>.Failed(BackendError.InvalidAnswer(e.Message, status));
        }
    }

    private static BackendError ErrorOf(HttpStatusCode statusCode, byte[] bytes)
    {
        var status = (int)statusCode;
        ErrorResponse? body = null;
        try
        {
            if (bytes.Length > 0)
                body = JsonSerializer.Deserialize(bytes, ErrorJson.Default.ErrorResponse);
        }
        catch (JsonException)
        {
            // Not our error body (a proxy's page, say): fall back to the status below.
        }
        var error = string.IsNullOrEmpty(body?.Error)
            ? statusCode == HttpStatusCode.Unauthorized ? BackendErrorCodes.Unauthorized : statusCode.ToString()
            : body.Error;
        var message = string.IsNullOrEmpty(body?.ErrorMessage)
            ? statusCode == HttpStatusCode.Unauthorized
                ? "The session is no longer valid; log in again."
                : $"The server answered with status {status}."
            : body.ErrorMessage;
        return new BackendError(error, message, status);
    }

    public void Dispose()
    {
        SessionToken = null;
        AccountId = null;
        http.Dispose();
    }
}
