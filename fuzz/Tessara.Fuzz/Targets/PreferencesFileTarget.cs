using System.Text;
using System.Text.Json;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Game;
using Tessara.Game.Profile;

namespace Tessara.Fuzz.Targets;

/// <summary>
/// The preferences file as the game reads it at start: the file's reader either gives the table of values or refuses
/// the file with <see cref="JsonException"/> or <see cref="FormatException"/> (the storage then sets the file aside and
/// starts empty); from an accepted table the running game loads its profile, then writes it back as it does, and the
/// written file must read again as the same values.
/// </summary>
public sealed class PreferencesFileTarget : IFuzzTarget
{
    public const string Name = "preferences";

    public Task RunAsync(byte[] input, CancellationToken cancellation)
    {
        KeyValueTable table;
        try
        {
            table = KeyValueTable.Parse(input);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return Task.CompletedTask;
        }
        using var platform = new PlatformServices { Storage = new MemoryKeyValueStorage(table) };
        using var game = new RunningGame(new HeadlessHost(platform: platform).Host);
        using (game.MakeCurrent())
        {
            var profile = new PlayerProperties();
            profile.Load();
            profile.FullSave();
        }
        var written = table.ToJson();
        KeyValueTable again;
        try
        {
            again = KeyValueTable.Parse(written);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new EscapedFault($"The preferences the game wrote cannot be read again: {e.Message}");
        }
        if (!again.ToJson().AsSpan().SequenceEqual(written))
            throw new EscapedFault("The preferences the game wrote read back as other values.");
        return Task.CompletedTask;
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>Files as the game writes them: a new player's, one after a few matches and purchases, and one with every kind of value.</summary>
    public static IEnumerable<SeedInput> Seeds()
    {
        yield return new("empty-table", new KeyValueTable().ToJson());
        yield return new("new-player", Written(storage =>
        {
            var profile = new PlayerProperties(1, 1, "Guest", 0, 0) { currencyHonorAmount = 1, currencyGoldAmount = 1 };
            profile.unlockedBadges.Add(1);
            profile.unlockedColors.AddRange([1, 2]);
            profile.FullSave();
        }));
        yield return new("seasoned-player", Written(storage =>
        {
            var profile = new PlayerProperties(5, 3, "Łucja", 17, 12) { currencyHonorAmount = 240, currencyGoldAmount = 35 };
            profile.unlockedBadges.AddRange([1, 5, 7]);
            profile.unlockedColors.AddRange([1, 2, 3, 6]);
            profile.FullSave();
            storage.SetInt(PlayerStorageKeys.AcceptRules, 1);
            storage.SetInt(PlayerStorageKeys.Language, 1);
            storage.SetInt(PlayerStorageKeys.ComputerLevel, 3);
            storage.SetInt(PlayerStorageKeys.VibrationState, 1);
            storage.SetFloat(PlayerStorageKeys.MusicVolume, 0.35f);
            storage.SetFloat(PlayerStorageKeys.SFXVolume, float.NaN);
            storage.SetString(PlayerStorageKeys.PlayerLastNameId, "room-\"quoted\"\n");
        }));
        yield return new("hand-written", Encoding.UTF8.GetBytes(
            """{"format":1,"ints":{"PlayerBadgeID":2},"floats":{"MusicVolume":"Infinity"},"strings":{"PlayerNickname":"Zoë"}}"""));
    }

    private static byte[] Written(Action<IKeyValueStorage> fill)
    {
        var table = new KeyValueTable();
        using var platform = new PlatformServices { Storage = new MemoryKeyValueStorage(table) };
        using var game = new RunningGame(new HeadlessHost(platform: platform).Host);
        using (game.MakeCurrent())
            fill(platform.Storage);
        return table.ToJson();
    }
}
