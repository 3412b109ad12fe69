using System.Text.Json;

namespace Tessara.Game.GameUi;

/// <summary>The Honor and Gold a settled match grants, as the backend's result states them.</summary>
public readonly record struct MatchReward(int HonorPoints, int GoldPoints)
{
    /// <summary>
    /// Reads "reward" → "HonorPoints" and "GoldPoints" from a cloud function's result. Numbers are turned into
    /// whole numbers; a missing member counts as 0. False when the text is not a JSON object.
    /// </summary>
    public static bool TryRead(string? json, out MatchReward reward)
    {
        reward = default;
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return false;
            if (!document.RootElement.TryGetProperty("reward", out var granted) || granted.ValueKind != JsonValueKind.Object)
                return true;
            reward = new MatchReward(Points(granted, "HonorPoints"), Points(granted, "GoldPoints"));
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static int Points(JsonElement reward, string name)
    {
        if (!reward.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Number)
            return 0;
        var number = value.GetDouble();
        return double.IsFinite(number) ? (int)Math.Clamp(Math.Round(number), int.MinValue, int.MaxValue) : 0;
    }
}
