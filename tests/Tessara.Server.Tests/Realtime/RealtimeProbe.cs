/*
 * Turns the callbacks of a RealtimeClient into a log that a test can await. A probe is built by
 * ForNewPlayerAsync, which logs in a new account and fetches its token, or by For with given
 * credentials, and it registers itself as a callback target. Each callback goes through Hear,
 * which appends to the log and releases a semaphore; ExpectAsync and NextOfAsync scan the log,
 * mark the entry they return as taken and sleep on the semaphore when nothing fits. ConnectAsync
 * must come before CreateAsync or JoinAsync.
 */
using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;
using Tessara.Server.Tests.Support;
using Player = Tessara.Realtime.Client.Player;
using Account = Tessara.Server.Tests.Support.Player;

namespace Tessara.Server.Tests.Realtime;

/// <summary>What a callback told, in the order told.</summary>
public sealed record Heard(string Name, object? First = null, object? Second = null);

/// <summary>
/// A real client of the real-time library for one account, with every callback recorded so a test can wait for
/// what it expects to hear.
/// </summary>
public sealed class RealtimeProbe : IRealtimeCallbacks, IAsyncDisposable
{
    /// <summary>
    /// One limit for a whole ExpectAsync or UntilAsync call, not for each wake-up inside it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    /// <summary>
    /// Guarded by locking the list itself. Entries are only appended, which keeps the indexes
    /// stored in taken valid.
    /// </summary>
    private readonly List<Heard> heard = [];
    /// <summary>
    /// Indexes into heard that a wait has already returned. It is read and changed only while heard
    /// is locked.
    /// </summary>
    private readonly HashSet<int> taken = [];
    /// <summary>
    /// Gains one permit per callback, but a permit is not tied to an entry. A wait that finds its
    /// entry at once leaves the permit behind, so a later wait may wake with nothing new, scan
    /// again and go back to sleep.
    /// </summary>
    private readonly SemaphoreSlim arrived = new(0);

    private RealtimeProbe(RealtimeClient client, string accountId)
    {
        Client = client;
        AccountId = accountId;
        client.AddCallbackTarget(this);
    }

    public RealtimeClient Client { get; }

    public string AccountId { get; }

    /// <summary>
    /// Throws outside a room, so a test that reads it too early fails with a clear message and not
    /// on a null.
    /// </summary>
    public Room Room => Client.CurrentRoom ?? throw new InvalidOperationException("Not in a room.");

    public static async Task<RealtimeProbe> ForNewPlayerAsync(TestServer server, string version = "1.0", string? nickName = null)
    {
        var player = await server.LoginAsync();
        var token = await TokenAsync(player);
        // The default nickname ends in the last four characters of the account id, so an id ending
        // in 12ab gives Warrior12ab; an id shorter than four would throw.
        return For(server, player.AccountId, token, version, nickName ?? $"Warrior{player.AccountId[^4..]}");
    }

    public static RealtimeProbe For(TestServer server, string userName, string token, string version = "1.0", string nickName = "Warrior") =>
        For(server.Server.Url, userName, token, version, nickName);

    /// <summary>A client of the real-time service at <paramref name="address"/>, which need not be a server of this process.</summary>
    public static RealtimeProbe For(Uri address, string userName, string token, string version = "1.0", string nickName = "Warrior") =>
        new(new RealtimeClient(new RealtimeSettings
        {
            ServerAddress = address,
            ApplicationId = "tessara-realtime",
            AppVersion = version,
            NickName = nickName,
            UserName = userName,
            Token = token,
            KeepAliveInterval = TimeSpan.FromMilliseconds(200),
        }), userName);

    /// <summary>
    /// Asks for a token for the same application id that For puts into the client's settings; the
    /// two must stay equal.
    /// </summary>
    public static async Task<string> TokenAsync(Account player)
    {
        var reply = await player.PostAsync("/api/v1/realtime-token", new { applicationId = "tessara-realtime" });
        reply.AssertOk();
        return reply.Json.GetProperty("token").GetString()!;
    }

    /// <summary>
    /// Connect returning true only says that the attempt began. The outcome comes as a callback, so
    /// a test that expects a refusal calls Client.Connect itself and waits for Disconnected.
    /// </summary>
    public async Task ConnectAsync()
    {
        Assert.True(Client.Connect());
        await ExpectAsync("ConnectedToMaster");
    }

    /// <summary>
    /// Returns the name read from the joined room, which is how a caller learns it when it passed
    /// none. Only JoinedRoom is taken; CreatedRoom stays in the log for a later wait.
    /// </summary>
    public async Task<string> CreateAsync(RoomOptions? options = null, string? name = null)
    {
        Assert.True(Client.CreateRoom(name, options ?? new RoomOptions()));
        await ExpectAsync("JoinedRoom");
        return Room.Name;
    }

    public async Task JoinAsync(string name)
    {
        Assert.True(Client.JoinRoom(name));
        await ExpectAsync("JoinedRoom");
    }

    /// <summary>Waits for the first callback of that name, not taken by an earlier wait, that also passes the check.</summary>
    public async Task<Heard> ExpectAsync(string name, Func<Heard, bool>? check = null)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            lock (heard)
            {
                for (var i = 0; i < heard.Count; i++)
                {
                    // Entries that do not match are left untaken, so waits for different names may
                    // come in any order. With RoomProperties logged at indexes 1 and 2, the first
                    // wait without a check returns 1 and the second returns 2.
                    if (!taken.Contains(i) && heard[i].Name == name && (check is null || check(heard[i])))
                    {
                        taken.Add(i);
                        return heard[i];
                    }
                }
            }
            // The deadline is fixed once, so wake-ups caused by other callbacks use up the same
            // time and do not extend it.
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !await arrived.WaitAsync(left))
            {
                // Assert.Fail throws, which is the only way out of the loop without a match. The
                // message lists just the callbacks not yet taken.
                lock (heard)
                    Assert.Fail($"{AccountId} did not hear {name}; heard: {string.Join(", ", heard.Where((_, i) => !taken.Contains(i)).Select(h => h.Name))}");
            }
        }
    }

    /// <summary>The first callback, not taken before, of any of the names; null when none comes within <paramref name="patience"/>.</summary>
    public async Task<Heard?> NextOfAsync(TimeSpan patience, params string[] names)
    {
        var deadline = DateTime.UtcNow + patience;
        while (true)
        {
            lock (heard)
            {
                for (var i = 0; i < heard.Count; i++)
                {
                    if (!taken.Contains(i) && names.Contains(heard[i].Name))
                    {
                        taken.Add(i);
                        return heard[i];
                    }
                }
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !await arrived.WaitAsync(left))
                return null;
        }
    }

    /// <summary>Everything heard so far of that name.</summary>
    public List<Heard> All(string name)
    {
        // Includes entries already taken and takes none, which makes it fit for counting callbacks
        // and for proving that one did not come.
        lock (heard)
            return [.. heard.Where(h => h.Name == name)];
    }

    /// <summary>Waits until the client's state passes a check (for what no callback announces).</summary>
    public async Task UntilAsync(Func<RealtimeClient, bool> check)
    {
        // Polls every 20 ms, because a state without a callback releases no semaphore to wait on.
        var deadline = DateTime.UtcNow + Patience;
        while (!check(Client))
        {
            Assert.True(DateTime.UtcNow < deadline, $"{AccountId}: the client never reached the expected state ({Client.State}).");
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// The entry is added before the release, so a wait woken by that permit finds it in its next
    /// scan.
    /// </summary>
    private void Hear(string name, object? first = null, object? second = null)
    {
        lock (heard)
            heard.Add(new Heard(name, first, second));
        arrived.Release();
    }

    void IRealtimeCallbacks.OnConnectedToMaster() => Hear("ConnectedToMaster");
    void IRealtimeCallbacks.OnDisconnected(DisconnectCause cause) => Hear("Disconnected", cause);
    void IRealtimeCallbacks.OnJoinedLobby() => Hear("JoinedLobby");
    void IRealtimeCallbacks.OnLeftLobby() => Hear("LeftLobby");
    /// <summary>
    /// Copied into a List, both to freeze which rooms were told and because tests cast First to
    /// exactly that type.
    /// </summary>
    void IRealtimeCallbacks.OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) => Hear("RoomListUpdate", rooms.ToList());
    void IRealtimeCallbacks.OnCreatedRoom() => Hear("CreatedRoom");
    void IRealtimeCallbacks.OnCreateRoomFailed(int code, string message) => Hear("CreateRoomFailed", code, message);
    void IRealtimeCallbacks.OnJoinRoomFailed(int code, string message) => Hear("JoinRoomFailed", code, message);
    void IRealtimeCallbacks.OnJoinRandomFailed(int code, string message) => Hear("JoinRandomFailed", code, message);
    void IRealtimeCallbacks.OnJoinedRoom() => Hear("JoinedRoom");
    void IRealtimeCallbacks.OnLeftRoom() => Hear("LeftRoom");
    void IRealtimeCallbacks.OnPlayerEnteredRoom(Player player) => Hear("PlayerEntered", player.ActorNumber);
    /// <summary>
    /// IsInactive is read now, not when the test looks: true means the seat is kept for an absent
    /// player, false that the player is removed.
    /// </summary>
    void IRealtimeCallbacks.OnPlayerLeftRoom(Player player) => Hear("PlayerLeft", player.ActorNumber, player.IsInactive);
    void IRealtimeCallbacks.OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) =>
        Hear("RoomProperties", changed.ToList());
    void IRealtimeCallbacks.OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, object?> changed) =>
        Hear("PlayerProperties", player.ActorNumber, changed.ToList());
    void IRealtimeCallbacks.OnMasterClientSwitched(Player newMaster) => Hear("MasterSwitched", newMaster.ActorNumber);
    void IRealtimeCallbacks.OnEvent(EventData data) => Hear("Event", data);
    void IRealtimeCallbacks.OnLoadScene(int sceneIndex) => Hear("LoadScene", sceneIndex);
    /// <summary>
    /// Here the code is in Second and the message is dropped, while the three failure callbacks
    /// above carry their code in First.
    /// </summary>
    void IRealtimeCallbacks.OnOperationRefused(string operation, int code, string message) => Hear("Refused", operation, code);

    /// <summary>
    /// Unregisters first, so whatever the client announces while closing is not logged. Tests also
    /// call this by hand to drop a player, sometimes on a probe that await using disposes again, so
    /// a second call must be harmless.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Client.RemoveCallbackTarget(this);
        await Client.DisposeAsync();
    }
}
