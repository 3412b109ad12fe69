namespace Tessara.Server.Game;

/// <summary>Rewards, penalties and starting balances, read from the seed data's game values.</summary>
internal sealed record GameValues(
    int StartHonor,
    int StartGold,
    int WinHonor,
    int WinGold,
    int LossHonor,
    int LossGold,
    int EscapePenaltyHonor,
    int EscapeAfterSeconds)
{
    /// <summary>The keys as stored in "game_values" and written in the seed file.</summary>
    public static readonly string[] Keys =
    [
        "startHonor", "startGold", "winHonor", "winGold", "lossHonor", "lossGold", "escapePenaltyHonor",
        "escapeAfterSeconds",
    ];

    public static GameValues FromMap(IReadOnlyDictionary<string, long> values)
    {
        int Get(string key) => values.TryGetValue(key, out var value) && value is >= 0 and <= int.MaxValue
            ? (int)value
            : throw new InvalidDataException($"Game value \"{key}\" is missing or out of range.");
        return new GameValues(Get("startHonor"), Get("startGold"), Get("winHonor"), Get("winGold"), Get("lossHonor"),
            Get("lossGold"), Get("escapePenaltyHonor"), Get("escapeAfterSeconds"));
    }
}
