/*
 * Logs a custom id in and trades the session token for a real-time token, in two requests over one
 * shared HttpClient. Calls to NewAsync can overlap, since nothing that belongs to one account is
 * kept in the class.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Tessara.Contracts;

namespace Tessara.RealtimeLoad;

/// <summary>Makes backend accounts over HTTP and gets each its real-time token, as the game does before it connects.</summary>
internal sealed class Accounts(Uri server) : IDisposable
{
    private const string TitleId = "TESSARA";
    private const string ApplicationId = "tessara-realtime";

    /// <summary>
    /// Beyond 64 requests at once the rest queue for a connection, and that wait counts towards the
    /// 60 seconds.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 64, UseCookies = false })
    {
        BaseAddress = server,
        Timeout = TimeSpan.FromSeconds(60),
    };

    public async Task<(string AccountId, string Token)> NewAsync(string customId)
    {
        using var login = await http.PostAsJsonAsync(BackendRoutes.Login, new LoginRequest(TitleId, customId));
        login.EnsureSuccessStatusCode();
        var session = await login.Content.ReadFromJsonAsync<LoginResponse>()
            ?? throw new InvalidOperationException("The login had no answer.");
        using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.RealtimeToken)
        {
            Content = JsonContent.Create(new RealtimeTokenRequest(ApplicationId)),
        };
        // Set on this request and not in the client's default headers, which overlapping calls for
        // other accounts would share.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.SessionToken);
        using var reply = await http.SendAsync(request);
        reply.EnsureSuccessStatusCode();
        var token = await reply.Content.ReadFromJsonAsync<RealtimeTokenResponse>()
            ?? throw new InvalidOperationException("The real-time token had no answer.");
        return (session.AccountId, token.Token);
    }

    public void Dispose() => http.Dispose();
}
