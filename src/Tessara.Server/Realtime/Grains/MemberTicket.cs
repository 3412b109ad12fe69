namespace Tessara.Server.Realtime.Grains;

/// <summary>Who asks to enter a room: an authenticated connection and where to reach it.</summary>
[GenerateSerializer, Immutable]
public sealed record MemberTicket(
    [property: Id(0)] string ConnectionId,
    [property: Id(1)] string AccountId,
    [property: Id(2)] string NickName,
    [property: Id(3)] IRealtimeObserver Observer);

/// <summary>The outcome of a room operation: <see cref="Tessara.Realtime.Wire.ResultCode"/> and why.</summary>
[GenerateSerializer, Immutable]
public readonly record struct OperationResult([property: Id(0)] int Code, [property: Id(1)] string Message)
{
    public static readonly OperationResult Ok = new(0, string.Empty);

    public bool Succeeded => Code == 0;
}
