using System.Security.Claims;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;

namespace Tessara.Fuzz.Support;

/// <summary>A connection as the hub sees it, without a transport: its id, its items, and the abort the hub may call.</summary>
public sealed class FuzzCallerContext(string connectionId) : HubCallerContext, IDisposable
{
    private readonly CancellationTokenSource aborted = new();

    public override string ConnectionId { get; } = connectionId;

    public override string? UserIdentifier => null;

    public override ClaimsPrincipal? User { get; } = new();

    public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();

    public override IFeatureCollection Features { get; } = new FeatureCollection();

    public override CancellationToken ConnectionAborted => aborted.Token;

    public override void Abort() => aborted.Cancel();

    public void Dispose() => aborted.Dispose();
}
