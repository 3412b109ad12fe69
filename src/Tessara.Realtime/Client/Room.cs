/*
 * Keeps the client's copy of the room it has joined. A RoomSnapshot fills the whole copy through
 * Reset, and later changes go in singly through Add, Remove, SetMaster, ApplyFlags, Apply and the
 * internal setters. The master is recorded twice, as MasterClientId and as a flag on the players,
 * so both have to change together. Nothing here checks sequence numbers: LastSeq and Resyncing are
 * only stored for the calling code.
 */
using Tessara.Realtime.Wire;

namespace Tessara.Realtime.Client;

/// <summary>The room this client is in, as the room's messages have built it up.</summary>
public sealed class Room
{
    private readonly SortedDictionary<int, Player> players = [];

    internal Room(RoomSnapshot snapshot, long seq)
    {
        Name = snapshot.Name;
        // Set before Reset, which passes it to every Player it builds.
        LocalActor = snapshot.LocalActor;
        LastSeq = seq;
        Reset(snapshot);
    }

    public string Name { get; }

    public int LocalActor { get; }

    public int MaxPlayers { get; private set; }

    public bool IsOpen { get; internal set; }

    public bool IsVisible { get; internal set; }

    public int PlayerTtl { get; internal set; }

    public int EmptyRoomTtl { get; internal set; }

    public IReadOnlyList<string> PropertiesListedInLobby { get; private set; } = [];

    public int MasterClientId { get; private set; }

    /// <summary>The scene the master last loaded for everyone; -1 for none.</summary>
    public int SceneIndex { get; internal set; } = -1;

    /// <summary>The room's properties in the order they were first written.</summary>
    public Dictionary<string, object?> CustomProperties { get; } = new(StringComparer.Ordinal);

    /// <summary>Every member by actor number, absent ones included.</summary>
    public IReadOnlyDictionary<int, Player> Players => players;

    /// <summary>Members present now.</summary>
    public int PlayerCount => players.Values.Count(p => !p.IsInactive);

    public Player? LocalPlayer => players.GetValueOrDefault(LocalActor);

    /// <summary>
    /// Null when no member has that number, for example after Remove took the master out and before
    /// SetMaster names another.
    /// </summary>
    public Player? MasterClient => players.GetValueOrDefault(MasterClientId);

    internal long LastSeq { get; set; }

    internal bool Resyncing { get; set; }

    public Player? GetPlayer(int actor) => players.GetValueOrDefault(actor);

    /// <summary>
    /// Replaces the contents but leaves Name, LocalActor, LastSeq and Resyncing alone, so a caller
    /// applying a newer snapshot sets those itself. Players are built anew; a Player reference kept
    /// from before is no longer the one in the list.
    /// </summary>
    internal void Reset(RoomSnapshot snapshot)
    {
        MaxPlayers = snapshot.MaxPlayers;
        IsOpen = snapshot.IsOpen;
        IsVisible = snapshot.IsVisible;
        PlayerTtl = snapshot.PlayerTtl;
        EmptyRoomTtl = snapshot.EmptyRoomTtl;
        PropertiesListedInLobby = snapshot.LobbyKeys;
        SceneIndex = snapshot.SceneIndex;
        CustomProperties.Clear();
        foreach (var entry in snapshot.Properties)
            CustomProperties[entry.Key] = PropertyValue.Decode(entry.Value);
        players.Clear();
        foreach (var info in snapshot.Players)
            players[info.Actor] = new Player(info, LocalActor);
        // Comes last because SetMaster flags only players already in the list.
        SetMaster(snapshot.MasterActor);
    }

    internal Player Add(PlayerInfo info)
    {
        // The flag is worked out here because SetMaster does not run on an arrival; an actor
        // number already present gets its Player replaced.
        var player = new Player(info, LocalActor) { IsMasterClient = info.Actor == MasterClientId };
        players[info.Actor] = player;
        return player;
    }

    internal Player? Remove(int actor) => players.Remove(actor, out var player) ? player : null;

    internal void SetMaster(int actor)
    {
        MasterClientId = actor;
        foreach (var player in players.Values)
            player.IsMasterClient = player.ActorNumber == actor;
    }

    internal void ApplyFlags(RoomFlagsChange flags)
    {
        // Null means unchanged, while false and 0 are real values: a change holding only PlayerTtl
        // = 0 overwrites that one setting.
        IsOpen = flags.IsOpen ?? IsOpen;
        IsVisible = flags.IsVisible ?? IsVisible;
        PlayerTtl = flags.PlayerTtl ?? PlayerTtl;
        EmptyRoomTtl = flags.EmptyRoomTtl ?? EmptyRoomTtl;
    }

    /// <summary>Applies a change in the order written; the changed keys with their new values (null: removed).</summary>
    internal static Dictionary<string, object?> Apply(Dictionary<string, object?> target, IEnumerable<PropertyEntry> changes)
    {
        var changed = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var entry in changes)
        {
            var value = PropertyValue.Decode(entry.Value);
            if (value is null)
                target.Remove(entry.Key);
            else
                target[entry.Key] = value;
            // Removals are recorded too, as null. For a key written twice the last entry wins: "a"
            // = 5 followed by "a" = null leaves "a" out of the target and null in the result.
            changed[entry.Key] = value;
        }
        return changed;
    }
}
