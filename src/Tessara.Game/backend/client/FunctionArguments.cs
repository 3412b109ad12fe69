/*
 * Shapes the JSON arguments of server functions; the attributes fix each member's name, so
 * renaming a C# property leaves the JSON unchanged.
 */
using System.Text.Json.Serialization;

namespace Tessara.Backend;

// Arguments of the server functions, with the member names the functions expect.

internal sealed record WinTypeArguments([property: JsonPropertyName("WinType")] int WinType);

internal sealed record RoomArguments([property: JsonPropertyName("room")] string Room);

/// <summary>
/// Three integers side by side: swapping them compiles, so keep the order honour, gold, element.
/// </summary>
internal sealed record PurchaseArguments(
    [property: JsonPropertyName("HonorCost")] int HonorCost,
    [property: JsonPropertyName("GoldCost")] int GoldCost,
    [property: JsonPropertyName("ElementId")] int ElementId);

internal sealed record BadgeArguments([property: JsonPropertyName("badgeID")] int BadgeId);

internal sealed record PlayerIdArguments([property: JsonPropertyName("pID")] string PlayerId);

/// <summary>
/// The code is a short, so larger values need narrowing before they get here.
/// </summary>
internal sealed record ErrorEventArguments(
    [property: JsonPropertyName("ErrorCode")] short ErrorCode,
    [property: JsonPropertyName("ErrorMessage")] string ErrorMessage);
