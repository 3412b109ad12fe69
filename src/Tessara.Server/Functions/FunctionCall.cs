using System.Text.Json;
using System.Text.Json.Serialization;
using Tessara.Server.Api;

namespace Tessara.Server.Functions;

/// <summary>One call of a cloud function by an account.</summary>
internal sealed record FunctionCall(string AccountId, string Name, JsonElement Args, bool GenerateServerEvent,
    CancellationToken Cancellation)
{
    private static readonly JsonSerializerOptions ArgumentOptions = new()
    {
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>Reads the arguments as <typeparamref name="T"/>; fields left out take their defaults.</summary>
    public bool TryRead<T>(out T value, out ApiFailure? failure) where T : class
    {
        failure = null;
        var args = Args.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null ? EmptyObject : Args;
        if (args.ValueKind != JsonValueKind.Object)
        {
            value = null!;
            failure = ApiFailure.InvalidArguments("args must be a JSON object.");
            return false;
        }
        try
        {
            value = args.Deserialize<T>(ArgumentOptions)!;
            return true;
        }
        catch (JsonException)
        {
            value = null!;
            failure = ApiFailure.InvalidArguments($"The arguments of {Name} have the wrong type or range.");
            return false;
        }
    }

    private static readonly JsonElement EmptyObject = JsonDocument.Parse("{}").RootElement.Clone();
}

/// <summary>What a function answers: its result object, or why it refused.</summary>
internal sealed record FunctionOutcome(object? Result, ApiFailure? Failure)
{
    public static FunctionOutcome Ok(object result) => new(result, null);

    public static FunctionOutcome Fail(ApiFailure failure) => new(null, failure);

    public static implicit operator FunctionOutcome(ApiFailure failure) => Fail(failure);
}

/// <summary>The answer body of a function call.</summary>
internal sealed record FunctionAnswer([property: JsonPropertyName("result")] object Result);
