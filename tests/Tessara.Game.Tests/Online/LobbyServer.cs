using System.Net.Http.Json;
using System.Text.Json;
using Tessara.Realtime.Client;
using Tessara.Server;

namespace Tessara.Game.Tests.Online;

/// <summary>
/// A real server on a loopback port with its own SQLite folder and a clock that runs with real time and can be
/// moved forward, for the lobby's tests: the time since a player's last move is the server's to tell.
/// </summary>
public sealed class LobbyServer : IAsyncLifetime
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tessara-lobby-tests", Guid.NewGuid().ToString("N"));
    private RunningServer? server;

    public ShiftedClock Clock { get; } = new();

    public Uri Url => server?.Url ?? throw new InvalidOperationException("The server has not started.");

    public async Task InitializeAsync() =>
        server = await TessaraServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = dataDirectory },
            new ServerEnvironment { Clock = Clock });

    /// <summary>
    /// Stops the server and starts it again on the same address, data and clock, as a server without a store of its
    /// rooms restarts: accounts and open matches are kept, rooms (which lived in its memory) are gone.
    /// </summary>
    public async Task RestartAsync()
    {
        var url = Url;
        await server!.DisposeAsync();
        server = await TessaraServer.StartAsync(new ServerOptions { Urls = $"http://127.0.0.1:{url.Port}", DataDirectory = dataDirectory },
            new ServerEnvironment { Clock = Clock });
    }

    public async Task DisposeAsync()
    {
        if (server is not null)
            await server.DisposeAsync();
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open stays behind in the temporary folder.
        }
    }

    /// <summary>Logs a new account in over HTTP, as another player's device would.</summary>
    public async Task<ServerAccount> NewAccountAsync(string? displayName = null)
    {
        var http = new HttpClient { BaseAddress = Url };
        var login = await http.PostAsJsonAsync("/api/v1/login", new { titleId = Contracts.BackendDefaults.TitleId, customId = "host-" + Guid.NewGuid().ToString("N") });
        login.EnsureSuccessStatusCode();
        var body = await login.Content.ReadFromJsonAsync<JsonElement>();
        http.DefaultRequestHeaders.Authorization = new("Bearer", body.GetProperty("sessionToken").GetString());
        var account = new ServerAccount(this, http, body.GetProperty("accountId").GetString()!);
        if (displayName is not null)
        {
            var named = await http.PutAsJsonAsync("/api/v1/display-name", new { displayName });
            Assert.True(named.IsSuccessStatusCode, $"{displayName}: {(int)named.StatusCode} {await named.Content.ReadAsStringAsync()}");
        }
        return account;
    }
}

/// <summary>A clock that goes with real time and can be moved forward.</summary>
public sealed class ShiftedClock : TimeProvider
{
    private long shift;

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UtcNow.AddTicks(Interlocked.Read(ref shift));

    public void Advance(TimeSpan by) => Interlocked.Add(ref shift, by.Ticks);
}

/// <summary>Another player's account on the server, with a real-time client of its own for hosting rooms.</summary>
public sealed class ServerAccount(LobbyServer server, HttpClient http, string accountId) : IAsyncDisposable
{
    /// <summary>Property names as written, as the functions' arguments spell them.</summary>
    private static readonly JsonSerializerOptions ExactNames = new();

    private RealtimeClient? client;

    public string AccountId { get; } = accountId;

    public RealtimeClient? Client => client;

    public async Task CallAsync(string function, object arguments)
    {
        var reply = await http.PostAsJsonAsync("/api/v1/functions/" + function, new { args = arguments, generateServerEvent = false }, ExactNames);
        Assert.True(reply.IsSuccessStatusCode, $"{function}: {(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}");
    }

    /// <summary>Connects under <paramref name="version"/> and joins the room of that name.</summary>
    public async Task JoinRoomAsync(string version, string room)
    {
        await ConnectAsync(version);
        Assert.True(client!.JoinRoom(room));
        await UntilAsync(() => client.CurrentRoom is not null, "the room joined");
    }

    /// <summary>Connects under <paramref name="version"/> and makes a room with these lobby properties.</summary>
    public async Task<string> HostRoomAsync(string version, params (string Key, object? Value)[] properties)
    {
        await ConnectAsync(version);
        Assert.True(client!.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = 2,
            PropertiesListedInLobby = ["TimeDurationOnStart", "BonusDurationTime", "MasterClientBackendID"],
            CustomRoomProperties = [.. properties.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value))],
        }));
        await UntilAsync(() => client.CurrentRoom is not null, "the host's room");
        return client.CurrentRoom!.Name;
    }

    /// <summary>A token of the real-time service for this account.</summary>
    public async Task<string> RealtimeTokenAsync()
    {
        var reply = await http.PostAsJsonAsync("/api/v1/realtime-token", new { applicationId = Contracts.BackendDefaults.RealtimeApplicationId });
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
    }

    private async Task ConnectAsync(string version)
    {
        var token = await RealtimeTokenAsync();
        client = new RealtimeClient(new RealtimeSettings
        {
            ServerAddress = server.Url,
            ApplicationId = Contracts.BackendDefaults.RealtimeApplicationId,
            AppVersion = version,
            NickName = "Host",
            UserName = AccountId,
            Token = token,
        });
        Assert.True(client.Connect());
        await UntilAsync(() => client.State == ClientState.ConnectedToMaster, "the connection");
    }

    private static async Task UntilAsync(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "Still waiting for " + what);
            await Task.Delay(20);
        }
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        if (client is not null)
            await client.DisposeAsync();
    }
}
