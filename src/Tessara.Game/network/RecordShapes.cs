/*
 * Describes the two record classes member by member and converts records to and from flat value
 * lists. RaiseEventHelper encodes with a shape and ValuesOf, and decodes against All before
 * FromValues rebuilds the object. Position alone links them, so a shape, its ValuesOf and the
 * indexes in FromValues must change together.
 */
using MyNetworkConnection.Records;
using Tessara.Game.Profile;

namespace MyNetworkConnection;

/// <summary>The two records that travel as bytes inside room properties, and how they map to their shapes.</summary>
internal static class RecordShapes
{
    public static readonly NrbfClassShape Profile = new("PlayerProperties", NrbfClassShape.GameLibrary,
    [
        new("myBadgeID", NrbfMemberKind.Int32),
        new("myColorID", NrbfMemberKind.Int32),
        new("nickName", NrbfMemberKind.String),
        new("winMatch", NrbfMemberKind.Int32),
        new("looseMatch", NrbfMemberKind.Int32),
        new("currencyHonorAmount", NrbfMemberKind.Int32),
        new("currencyGoldAmount", NrbfMemberKind.Int32),
        new("unlockedBadges", NrbfMemberKind.Int32List),
        new("unlockedColors", NrbfMemberKind.Int32List),
    ]);

    public static readonly NrbfClassShape Surrender = new("Assets.Scripts.SurrenderData", NrbfClassShape.GameLibrary,
    [
        new("OwnerID", NrbfMemberKind.Int32),
        new("SurrenderInfo", NrbfMemberKind.Int32),
    ]);

    /// <summary>
    /// Has to stay below both shapes: static fields are initialised in textual order, and higher up
    /// it would hold nulls.
    /// </summary>
    public static readonly NrbfClassShape[] All = [Profile, Surrender];

    public static object?[] ValuesOf(PlayerProperties p) =>
    [
        p.myBadgeID, p.myColorID, p.nickName, p.winMatch, p.looseMatch,
        p.currencyHonorAmount, p.currencyGoldAmount, p.unlockedBadges, p.unlockedColors,
    ];

    public static object?[] ValuesOf(SurrenderData s) => [s.OwnerID, s.SurrenderInfo];

    public static object FromValues(NrbfClassValues v)
    {
        // Comparing references works because All holds these same instances; any other shape is
        // read as a profile.
        if (ReferenceEquals(v.Shape, Surrender))
            return new SurrenderData(v.GetInt32(0), v.GetInt32(1));
        var p = new PlayerProperties(v.GetInt32(0), v.GetInt32(1), v.GetString(2)!, v.GetInt32(3), v.GetInt32(4))
        {
            currencyHonorAmount = v.GetInt32(5),
            currencyGoldAmount = v.GetInt32(6),
        };
        p.unlockedBadges.AddRange(v.GetInt32List(7));
        p.unlockedColors.AddRange(v.GetInt32List(8));
        // Sets the field to the decoded name, null included, whatever the constructor made of it.
        p.nickName = v.GetString(2);
        return p;
    }
}
