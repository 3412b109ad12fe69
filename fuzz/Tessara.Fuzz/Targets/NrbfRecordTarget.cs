using MyNetworkConnection;
using MyNetworkConnection.Records;
using Tessara.Game.Profile;
using Tessara.Server.Realtime.Referee;

namespace Tessara.Fuzz.Targets;

/// <summary>
/// The three readers of MS-NRBF bytes: the game's reader of the records inside room properties (a profile or a
/// surrender), the reader of the protected profile values (a single string record in Base64), and the referee's
/// reader of a surrender. Each refuses bytes that are not its record with a failure, a default or null; an exception
/// is a fault. A record that was read must also write again as the same bytes: the game passes records on.
/// </summary>
public sealed class NrbfRecordTarget : IFuzzTarget
{
    public const string Name = "nrbf";

    public Task RunAsync(byte[] input, CancellationToken cancellation)
    {
        if (RaiseEventHelper.TryByteArrayToObject(input, out var value, out _))
            CheckWritesAgain(value);
        if (NrbfReader.DecodeString(input) is { Succeeded: true, Value: { } text } && NrbfReader.DecodeString(NrbfEncoder.EncodeString(text)).Value != text)
            throw new EscapedFault("A string record does not read back as the same text.");
        _ = PlayerProperties.DeserializeObject<string>(Convert.ToBase64String(input));
        _ = SurrenderReader.OwnerOf(input);
        return Task.CompletedTask;
    }

    private static void CheckWritesAgain(object? value)
    {
        var bytes = RaiseEventHelper.ObjectToByteArray(value)
            ?? throw new EscapedFault($"A {value?.GetType().Name ?? "null"} record that was read cannot be written again.");
        if (!RaiseEventHelper.TryByteArrayToObject(bytes, out var back, out var error))
            throw new EscapedFault($"A record written again does not read: {error}");
        if (RaiseEventHelper.ObjectToByteArray(back) is not { } again || !again.AsSpan().SequenceEqual(bytes))
            throw new EscapedFault("A record written again does not read back as the same record.");
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    public static IEnumerable<SeedInput> Seeds()
    {
        var profile = new PlayerProperties(5, 3, "Łucja", 7, 2) { currencyHonorAmount = 40, currencyGoldAmount = 9 };
        profile.unlockedBadges.AddRange([1, 5]);
        profile.unlockedColors.AddRange([1, 2, 3]);
        yield return new("profile", RaiseEventHelper.ObjectToByteArray(profile)!);
        yield return new("profile-new-player", RaiseEventHelper.ObjectToByteArray(new PlayerProperties(1, 1, "Guest", 0, 0))!);
        yield return new("surrender", RaiseEventHelper.ObjectToByteArray(new SurrenderData(2))!);
        yield return new("protected-currency", NrbfEncoder.EncodeString("{\"amount\":\"40" + PlayerProperties.key + "\"}"));
        yield return new("protected-list", NrbfEncoder.EncodeString("{\"amount\":\"1,5" + PlayerProperties.key + "\"}"));
    }
}
