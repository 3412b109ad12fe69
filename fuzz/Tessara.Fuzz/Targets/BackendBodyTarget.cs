using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Tessara.Contracts;
using Tessara.Fuzz.Support;

namespace Tessara.Fuzz.Targets;

/// <summary>
/// The JSON bodies of the backend's requests, sent to a real server on loopback with the session of one account. An
/// input's first line names the request ("login", "display-name", "realtime-token" or "function NAME"); the rest is
/// the body (a name with control characters or longer than 200 characters is no request of this target: the web
/// server refuses such a path before the application sees it). The server may accept a body or refuse it with a 4xx status and the contract's error body; a 5xx status,
/// a refusal without that body or an answer that is not JSON is a fault (the server's error log says why).
/// </summary>
public sealed class BackendBodyTarget : IFuzzTarget
{
    public const string Name = "backend";

    private const string CustomId = "fuzz-player-0001";
    private const string FunctionPrefix = "function ";
    private const int MaxFunctionName = 200;

    private readonly SemaphoreSlim start = new(1, 1);
    private FuzzServer? server;
    private HttpClient? anonymous;
    private HttpClient? session;

    public async Task RunAsync(byte[] input, CancellationToken cancellation)
    {
        var newline = Array.IndexOf(input, (byte)'\n');
        var head = Encoding.UTF8.GetString(input, 0, newline < 0 ? input.Length : newline).Trim();
        if (RouteOf(head) is not { } route)
            return;
        await StartAsync(cancellation);
        var body = newline < 0 ? [] : input[(newline + 1)..];
        using var request = new HttpRequestMessage(route.Method, route.Path)
        {
            Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } },
        };
        using var response = await (route.Anonymous ? anonymous! : session!).SendAsync(request, cancellation);
        var answer = await response.Content.ReadAsByteArrayAsync(cancellation);
        Check(head, response.StatusCode, answer);
    }

    private void Check(string head, HttpStatusCode status, byte[] answer)
    {
        if ((int)status >= 500)
            throw new EscapedFault($"'{head}' was answered {(int)status}. The server's errors:{Environment.NewLine}{server!.Errors.Drain()}");
        try
        {
            if ((int)status >= 400)
            {
                var error = JsonSerializer.Deserialize<ErrorResponse>(answer);
                if (string.IsNullOrEmpty(error?.Error) || string.IsNullOrEmpty(error.ErrorMessage))
                    throw new EscapedFault($"'{head}' was refused with {(int)status} without the error body: {Encoding.UTF8.GetString(answer)}");
            }
            else
            {
                using var document = JsonDocument.Parse(answer);
            }
        }
        catch (JsonException e)
        {
            throw new EscapedFault($"'{head}' was answered {(int)status} with a body that is not JSON ({e.Message}): {Encoding.UTF8.GetString(answer)}");
        }
    }

    private sealed record Route(HttpMethod Method, string Path, bool Anonymous = false);

    private static Route? RouteOf(string head) => head switch
    {
        "login" => new(HttpMethod.Post, BackendRoutes.Login, Anonymous: true),
        "display-name" => new(HttpMethod.Put, BackendRoutes.DisplayName),
        "realtime-token" => new(HttpMethod.Post, BackendRoutes.RealtimeToken),
        // The name is the route's last segment; the bodies are under test, not paths the web server itself refuses
        // before the application sees them (control characters, a request line over its length limit).
        _ when head.StartsWith(FunctionPrefix, StringComparison.Ordinal) && head.Length - FunctionPrefix.Length is > 0 and <= MaxFunctionName
            && !head.Any(char.IsControl) =>
            new(HttpMethod.Post, BackendRoutes.Api + "/functions/" + Uri.EscapeDataString(head[FunctionPrefix.Length..])),
        _ => null,
    };

    private async Task StartAsync(CancellationToken cancellation)
    {
        if (session is not null)
            return;
        await start.WaitAsync(cancellation);
        try
        {
            if (session is not null)
                return;
            server = await FuzzServer.StartAsync();
            anonymous = new HttpClient { BaseAddress = server.Server.Url };
            var token = (await server.LoginAsync(CustomId, cancellation)).SessionToken;
            session = new HttpClient { BaseAddress = server.Server.Url, DefaultRequestHeaders = { Authorization = new("Bearer", token) } };
        }
        finally
        {
            start.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        anonymous?.Dispose();
        session?.Dispose();
        if (server is not null)
            await server.DisposeAsync();
        start.Dispose();
    }

    /// <summary>The bodies the game sends, one for each request and function.</summary>
    public static IEnumerable<SeedInput> Seeds()
    {
        yield return Json("login", "login", new LoginRequest(FuzzServer.TitleId, "3f2c1a7e-55d0-4b4c-9c61-d3a1e2b4f8a0"));
        yield return Json("display-name", "display-name", new DisplayNameRequest("Łucja"));
        yield return Json("realtime-token", "realtime-token", new RealtimeTokenRequest(BackendDefaults.RealtimeApplicationId));
        yield return Function(FunctionNames.WinMatchProcess, new MatchResultArgs(4));
        yield return Function(FunctionNames.LoseMatchProcess, new MatchResultArgs(2));
        yield return Function(FunctionNames.EscapePunishment, null);
        yield return Function(FunctionNames.SaveRoom, new SaveRoomArgs("room-7f3a"));
        yield return Function(FunctionNames.TimeSinceLastMoveInSeconds, null);
        yield return Function(FunctionNames.ClearLastLeave, null);
        yield return Function(FunctionNames.SurrenderMatch, null);
        yield return Function(FunctionNames.ResetStatistics, null);
        yield return Function(FunctionNames.BuyBadge, new BuyItemArgs(100, 0, 3));
        yield return Function(FunctionNames.BuyColor, new BuyItemArgs(0, 20, 4));
        yield return Function(FunctionNames.GetPlayerUnlockedData, null);
        yield return Function(FunctionNames.RegisterBadgeId, new RegisterBadgeArgs(1));
        yield return Function(FunctionNames.RegisterColorId, new RegisterColorArgs(2));
        yield return Function(FunctionNames.GetPlayerDataToLeaderBoard, new PlayerDataArgs("0123456789abcdef0123456789abcdef"));
        yield return Function(FunctionNames.SendErrorEvent, new SendErrorEventArgs(-3, "Could not reach the lobby: timed out"));
        // Integer arguments may travel as text holding the number.
        yield return new("function-text-number", Encoding.UTF8.GetBytes(
            FunctionPrefix + FunctionNames.RegisterBadgeId + "\n{\"args\":{\"badgeID\":\"2\"},\"generateServerEvent\":true}"));
    }

    private static SeedInput Function(string name, object? args) =>
        Json("function-" + name, FunctionPrefix + name,
            new FunctionRequest(args is null ? null : JsonSerializer.SerializeToElement(args, args.GetType()), GenerateServerEvent: false));

    private static SeedInput Json(string seedName, string head, object body) =>
        new(seedName, [.. Encoding.UTF8.GetBytes(head + "\n"), .. JsonSerializer.SerializeToUtf8Bytes(body, body.GetType())]);
}
