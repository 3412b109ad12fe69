/*
 * Pins down the binary record format that carries player profiles and surrender notices as byte
 * arrays. The tests encode with NrbfEncoder or RaiseEventHelper, then decode and compare, so a
 * layout change in either direction shows up here. Valid objects must round-trip, while damaged or
 * foreign input must come back as null with an error text and no exception. BadInputs feeds the
 * rejection theory, and the two private helpers search the raw bytes for a class name or a list
 * size.
 */
using MyNetworkConnection;
using MyNetworkConnection.Records;
using Tessara.Game.Profile;

namespace Tessara.Game.Tests.Network;

public class RecordEncodingTests
{
    [Fact]
    public void StringRecordHasTheThreeRecordLayout()
    {
        var bytes = NrbfEncoder.EncodeString("ab");
        Assert.Equal(
            "00" + "01000000" + "FFFFFFFF" + "01000000" + "00000000" // header: root 1, header -1, version 1.0
            + "06" + "01000000" + "02" + "6162" // string record, id 1, length-prefixed UTF-8
            + "0B", // message end
            Convert.ToHexString(bytes));
        // The literal bytes above fix the encoder's output on its own; this decodes the same
        // bytes, so the two sides cannot drift together unnoticed.
        Assert.Equal("ab", NrbfReader.DecodeString(bytes).Value);
    }

    [Fact]
    public void ProfileRoundTripsWithEveryMember()
    {
        // The name has 6 characters but takes 10 bytes in UTF-8, so a length prefix counting
        // characters would fail here. The negative gold amount checks that the sign survives.
        var profile = new PlayerProperties(4, 7, "Zażółć", 12, 3) { currencyHonorAmount = 55, currencyGoldAmount = -2 };
        profile.unlockedBadges.AddRange([1, 4, 9]);
        profile.unlockedColors.Add(2);

        var bytes = RaiseEventHelper.ObjectToByteArray(profile);
        var back = Assert.IsType<PlayerProperties>(RaiseEventHelper.ByteArrayToObject(bytes));

        Assert.Equal((4, 7, "Zażółć", 12, 3, 55, -2), (back.myBadgeID, back.myColorID, back.nickName, back.winMatch, back.looseMatch, back.currencyHonorAmount, back.currencyGoldAmount));
        Assert.Equal([1, 4, 9], back.unlockedBadges);
        Assert.Equal([2], back.unlockedColors);
    }

    [Fact]
    public void ProfileWithoutNameAndEmptyListsRoundTrips()
    {
        var back = Assert.IsType<PlayerProperties>(RaiseEventHelper.ByteArrayToObject(RaiseEventHelper.ObjectToByteArray(new PlayerProperties())));
        // A missing name has to stay null and not turn into an empty string.
        Assert.Null(back.nickName);
        Assert.Empty(back.unlockedBadges);
    }

    [Fact]
    public void SurrenderRoundTripsUnderItsStreamName()
    {
        var bytes = RaiseEventHelper.ObjectToByteArray(new SurrenderData(12));
        var back = Assert.IsType<SurrenderData>(RaiseEventHelper.ByteArrayToObject(bytes));
        Assert.Equal((12, 1), (back.OwnerID, back.SurrenderInfo));
        // The class name is 28 ASCII bytes long, so one 28-byte window must equal it exactly if
        // the name is in the stream.
        Assert.Contains("Assets.Scripts.SurrenderData"u8.ToArray(), Windows(bytes!, 28));
    }

    [Fact]
    public void ListsAreTrimmedToTheirSize()
    {
        // A list whose backing array is longer than its size, as a growing list leaves it.
        var bytes = NrbfEncoder.EncodeClass(RecordShapes.Profile, [1, 1, "n", 0, 0, 0, 0, new List<int> { 5, 6 }, new List<int>()]);
        var size = FindSizeMember(bytes, 2);
        // The size is a little-endian Int32, so writing its low byte turns 2 into 1 while the
        // backing array still holds 5 and 6. The reader must then return only 5.
        bytes[size] = 1;
        var back = Assert.IsType<PlayerProperties>(RaiseEventHelper.ByteArrayToObject(bytes));
        Assert.Equal([5], back.unlockedBadges);
    }

    public static TheoryData<string, byte[]> BadInputs()
    {
        var good = RaiseEventHelper.ObjectToByteArray(new PlayerProperties(1, 2, "name", 3, 4))!;
        var otherClass = NrbfEncoder.EncodeClass(new NrbfClassShape("Evil.Type", NrbfClassShape.GameLibrary, [new("x", NrbfMemberKind.Int32)]), [1]);
        // Class and member names stay valid here, so only the library name can cause the
        // rejection.
        var otherLibrary = NrbfEncoder.EncodeClass(RecordShapes.Surrender with { LibraryName = "System.Private.CoreLib" }, [1, 1]);
        var renamedMember = NrbfEncoder.EncodeClass(RecordShapes.Surrender with { Members = [new("OwnerID", NrbfMemberKind.Int32), new("Other", NrbfMemberKind.Int32)] }, [1, 1]);
        var wrongType = NrbfEncoder.EncodeClass(RecordShapes.Surrender with { Members = [new("OwnerID", NrbfMemberKind.String), new("SurrenderInfo", NrbfMemberKind.Int32)] }, ["1", 1]);
        var random = new byte[200];
        // The fixed seed yields the same 200 bytes on each run, which keeps a failure repeatable.
        new Random(7).NextBytes(random);
        return new TheoryData<string, byte[]>
        {
            { "truncated", good[..(good.Length / 2)] },
            { "missing end", good[..^1] },
            { "another class", otherClass },
            { "another library", otherLibrary },
            { "other member names", renamedMember },
            { "wrong member type", wrongType },
            { "a bare string", NrbfEncoder.EncodeString("PlayerProperties") },
            { "random bytes", random },
            { "header only", good[..17] },
        };
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void AnythingElseIsReportedNotThrown(string what, byte[] bytes)
    {
        Assert.False(RaiseEventHelper.TryByteArrayToObject(bytes, out var value, out var error), what);
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
        // The variant without an error result must also answer null for the same input, without
        // throwing.
        Assert.Null(RaiseEventHelper.ByteArrayToObject(bytes));
    }

    [Fact]
    public void NoBytesIsNoObjectAndForeignObjectsAreNotEncoded()
    {
        Assert.Null(RaiseEventHelper.ByteArrayToObject(null));
        Assert.Null(RaiseEventHelper.ByteArrayToObject([]));
        // RaiseEventHelper refuses a plain string even though NrbfEncoder can encode one.
        Assert.Null(RaiseEventHelper.ObjectToByteArray("text"));
        Assert.Null(RaiseEventHelper.ObjectToByteArray(null));
    }

    private static IEnumerable<byte[]> Windows(byte[] bytes, int length)
    {
        // Windows overlap, moving one byte at a time: 30 bytes with length 28 give 3 windows, and
        // input shorter than the length gives none.
        for (var i = 0; i + length <= bytes.Length; i++)
            yield return bytes[i..(i + length)];
    }

    /// <summary>The offset of the "_size" value of the n-th list record (1-based).</summary>
    private static int FindSizeMember(byte[] bytes, int itemsWanted)
    {
        // _size follows the member reference of _items: 09 <id> <size>; find the first whose size equals the list count.
        for (var i = 0; i + 9 < bytes.Length; i++)
        {
            // The marker takes one byte and the id four, so the size starts at i + 5; the loop
            // bound keeps all four of its bytes inside the array.
            if (bytes[i] == 0x09 && BitConverter.ToInt32(bytes, i + 5) == itemsWanted)
                return i + 5;
        }
        throw new InvalidOperationException("No list size found.");
    }
}
