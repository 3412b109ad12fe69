/*
 * Holds the table of fuzzing targets that FuzzCommand looks up by name, lists in its usage text
 * and takes seed inputs from. An entry carries delegates rather than a target, so reading the
 * table makes no target and builds no seeds; that waits until Create or Seeds is called.
 */
using Tessara.Fuzz.Targets;

namespace Tessara.Fuzz;

/// <summary>A fuzzing target by name: how to make it, and the valid inputs its corpus starts from.</summary>
public sealed record FuzzTargetInfo(string Name, string Description, Func<IFuzzTarget> Create, Func<IEnumerable<SeedInput>> Seeds);

/// <summary>One valid input of a target's corpus.</summary>
public sealed record SeedInput(string Name, byte[] Bytes);

public static class FuzzTargets
{
    public static IReadOnlyList<FuzzTargetInfo> All { get; } =
    [
        new(NrbfRecordTarget.Name, "the MS-NRBF records of room properties, the protected profile values and the referee's surrender record",
            () => new NrbfRecordTarget(), NrbfRecordTarget.Seeds),
        new(PreferencesFileTarget.Name, "the preferences file and the profile the game loads from it",
            () => new PreferencesFileTarget(), PreferencesFileTarget.Seeds),
        new(ReplayMovesTarget.Name, "the moves file of the replay command, played in the real game scene",
            () => new ReplayMovesTarget(), ReplayMovesTarget.Seeds),
        new(BackendBodyTarget.Name, "the JSON bodies of the backend's requests, sent to a real server on loopback",
            () => new BackendBodyTarget(), BackendBodyTarget.Seeds),
        new(HubMessageTarget.Name, "the real-time hub's frames, decoded and dispatched to the real hub and its room grains",
            () => new HubMessageTarget(), HubMessageTarget.Seeds),
    ];

    /// <summary>
    /// The match is exact and case-sensitive. An unknown name gives null, on which FuzzCommand
    /// prints its usage and the list of targets.
    /// </summary>
    public static FuzzTargetInfo? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
