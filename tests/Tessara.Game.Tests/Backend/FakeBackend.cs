using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Tessara.Game.Backend;

namespace Tessara.Game.Tests.Backend;

/// <summary>One call the fake backend received; a held call waits until the test answers it.</summary>
internal sealed class FakeCall(string method, string pathAndQuery, string? authorization, string body)
{
    private const string ApiPrefix = "/api/v1/";

    private readonly TaskCompletionSource<FakeReply> reply = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Method { get; } = method;

    /// <summary>The path and query below "/api/v1/", such as "statistics" or "functions/SaveRoom".</summary>
    public string Route { get; } = pathAndQuery.StartsWith(ApiPrefix, StringComparison.Ordinal) ? pathAndQuery[ApiPrefix.Length..] : pathAndQuery;

    public string? Authorization { get; } = authorization;

    public string Body { get; } = body;

    internal Task<FakeReply> Reply => reply.Task;

    public void Answer(string json, int status = 200) => reply.TrySetResult(new FakeReply(status, json));

    internal void Cancel() => reply.TrySetCanceled();

    public override string ToString() => $"{Method} {Route}";
}

internal sealed record FakeReply(int Status, string Body)
{
    public HttpResponseMessage ToResponse() => new((HttpStatusCode)Status)
    {
        Content = new StringContent(Body, Encoding.UTF8, "application/json"),
    };
}

/// <summary>
/// The backend's HTTP side, in memory: records every call and answers it with <see cref="AutoReply"/>, or holds it
/// until the test answers. The calls arrive on pool threads.
/// </summary>
internal sealed class FakeBackend : HttpMessageHandler
{
    private readonly ConcurrentQueue<FakeCall> received = new();
    private readonly ConcurrentQueue<FakeCall> held = new();

    /// <summary>The answer for a call, or null to hold it.</summary>
    public Func<FakeCall, FakeReply?> AutoReply { get; set; } = static _ => null;

    /// <summary>Thrown instead of answering, as a dead network would.</summary>
    public Exception? Failure { get; set; }

    public IReadOnlyList<FakeCall> Received => [.. received];

    public IReadOnlyList<string> Routes => [.. received.Select(static c => c.Route)];

    public int HeldCount => held.Count;

    /// <summary>
    /// Nothing waits in the queue, no answer is still to come and nothing is held here. The queue alone is not
    /// enough: the real-time token's answer frees it while a queued call may still be on its way.
    /// </summary>
    public bool IsQuiet => BackendController.RequestCount == 0 && BackendController.CurrentStatus == ConnectionStatus.Free
        && BackendController.CallsInFlight == 0 && HeldCount == 0;

    public FakeCall TakeHeld() => held.TryDequeue(out var call) ? call : throw new InvalidOperationException("No call is held.");

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? string.Empty : await request.Content.ReadAsStringAsync(cancellationToken);
        var call = new FakeCall(request.Method.Method, request.RequestUri!.PathAndQuery, request.Headers.Authorization?.ToString(), body);
        received.Enqueue(call);
        if (Failure is { } failure)
            throw failure;
        if (AutoReply(call) is { } reply)
            return reply.ToResponse();
        held.Enqueue(call);
        using (cancellationToken.Register(call.Cancel))
            return (await call.Reply).ToResponse();
    }
}
