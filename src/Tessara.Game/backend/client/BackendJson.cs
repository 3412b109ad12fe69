using System.Text.Json.Serialization;
using Tessara.Contracts;

namespace Tessara.Game.Backend.Client;

/// <summary>Bodies of the HTTP API: nulls and required members checked as declared.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(LoginRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(DisplayNameResponse))]
[JsonSerializable(typeof(AccountInfoResponse))]
[JsonSerializable(typeof(StatisticsResponse))]
[JsonSerializable(typeof(LeaderboardResponse))]
[JsonSerializable(typeof(InventoryResponse))]
[JsonSerializable(typeof(CatalogueResponse))]
[JsonSerializable(typeof(TitleDataResponse))]
[JsonSerializable(typeof(NewsResponse))]
[JsonSerializable(typeof(FunctionRequest))]
[JsonSerializable(typeof(FunctionResponse))]
[JsonSerializable(typeof(RealtimeTokenRequest))]
[JsonSerializable(typeof(RealtimeTokenResponse))]
internal sealed partial class BackendJson : JsonSerializerContext;

/// <summary>The error body, read leniently: a proxy or the framework may answer without one, or with parts of it.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ErrorResponse))]
internal sealed partial class ErrorJson : JsonSerializerContext;

/// <summary>Arguments and results of the server functions, whose member names are given exactly.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(MatchResultArgs))]
[JsonSerializable(typeof(SaveRoomArgs))]
[JsonSerializable(typeof(BuyItemArgs))]
[JsonSerializable(typeof(RegisterBadgeArgs))]
[JsonSerializable(typeof(RegisterColorArgs))]
[JsonSerializable(typeof(PlayerDataArgs))]
[JsonSerializable(typeof(SendErrorEventArgs))]
[JsonSerializable(typeof(BackendDownloadContentHelper.AllData))]
internal sealed partial class FunctionJson : JsonSerializerContext;
