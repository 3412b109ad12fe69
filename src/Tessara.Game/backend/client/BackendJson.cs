using System.Text.Json.Serialization;

namespace Tessara.Backend;

/// <summary>Bodies of the HTTP API: camel-case names, nulls and required members checked as declared.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(LoginCall))]
[JsonSerializable(typeof(LoginAnswer))]
[JsonSerializable(typeof(DisplayNameCall))]
[JsonSerializable(typeof(DisplayNameAnswer))]
[JsonSerializable(typeof(AccountAnswer))]
[JsonSerializable(typeof(StatisticsAnswer))]
[JsonSerializable(typeof(LeaderboardAnswer))]
[JsonSerializable(typeof(InventoryAnswer))]
[JsonSerializable(typeof(TitleDataAnswer))]
[JsonSerializable(typeof(NewsAnswer))]
[JsonSerializable(typeof(FunctionCall))]
[JsonSerializable(typeof(FunctionAnswer))]
[JsonSerializable(typeof(RealtimeTokenCall))]
[JsonSerializable(typeof(RealtimeTokenAnswer))]
[JsonSerializable(typeof(ErrorAnswer))]
internal sealed partial class BackendJson : JsonSerializerContext;

/// <summary>Arguments and results of the server functions, whose member names are given exactly.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(WinTypeArguments))]
[JsonSerializable(typeof(RoomArguments))]
[JsonSerializable(typeof(PurchaseArguments))]
[JsonSerializable(typeof(BadgeArguments))]
[JsonSerializable(typeof(PlayerIdArguments))]
[JsonSerializable(typeof(ErrorEventArguments))]
[JsonSerializable(typeof(BackendDownloadContentHelper.AllData))]
internal sealed partial class FunctionJson : JsonSerializerContext;
