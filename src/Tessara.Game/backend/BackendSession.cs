using Tessara.Engine.Core;
using Tessara.Game.Backend.Client;

namespace Tessara.Game.Backend;

/// <summary>
/// The backend session of one running game: the client with its log-in, the queue of menu requests and its status,
/// and where answers are delivered. <see cref="BackendController"/> works on the session of the current game.
/// </summary>
public sealed class BackendSession : IDisposable
{
    private BackendClient? client;
    private string debugInstanceName = string.Empty;
    private int callsInFlight;

    internal Queue<Request> Requests { get; } = new();

    public ConnectionStatus Status { get; internal set; } = ConnectionStatus.Free;

    /// <summary>Appended to the device id to make the log-in id, so that several instances on one machine are several players.</summary>
    public string DebugInstanceName
    {
        get => debugInstanceName;
        set => debugInstanceName = value ?? string.Empty;
    }

    /// <summary>The title the log-in asks for; a log-in with none set uses <see cref="BackendOptions.DefaultTitleId"/>.</summary>
    public string? TitleId { get; set; }

    /// <summary>
    /// Where answers are delivered: the dispatcher of the game's host, set when the queue's component wakes; without
    /// one, answers go to the synchronisation context the call was made under.
    /// </summary>
    public MainThreadDispatcher? MainThread { get; set; }

    /// <summary>True once a log-in has succeeded and the server has not refused the session since.</summary>
    public bool IsLoggedIn => client?.IsLoggedIn ?? false;

    /// <summary>The account the log-in gave; none before it.</summary>
    public string? AccountId => client?.AccountId;

    /// <summary>Calls sent whose outcome has not yet been handed to their callbacks, queued or not.</summary>
    public int CallsInFlight => Volatile.Read(ref callsInFlight);

    /// <summary>Whether the backend answers, as the calls find it, and the start of a server the program runs itself.</summary>
    internal ServerAvailability Availability { get; } = new();

    /// <summary>How long the queue may stand still with requests waiting before they fail; the calls' time-out.</summary>
    internal TimeSpan QueueTimeout { get; private set; } = BackendOptions.DefaultTimeout;

    /// <summary>The frame time of the queue's last step, or NaN before the first.</summary>
    internal double LastStepTime { get; set; } = double.NaN;

    internal int LastLoggedCount { get; set; } = -1;

    internal int LastSteppedFrame { get; set; } = -1;

    /// <summary>The client; one with the default options until <see cref="Configure(BackendOptions, HttpMessageHandler?)"/>.</summary>
    internal BackendClient Client => client ??= CreateClient(new BackendOptions(), null);

    /// <summary>The server the session talks to; the real-time service is on the same server.</summary>
    public Uri ServerUri { get; private set; } = new BackendOptions().ValidatedServerUri();

    /// <summary>Points the session at a server. Calls in flight on the previous server fail; the session starts over.</summary>
    public void Configure(BackendOptions options) => Configure(options, null);

    internal void Configure(BackendOptions options, HttpMessageHandler? handler)
    {
        ArgumentNullException.ThrowIfNull(options);
        var created = CreateClient(options, handler);
        ServerUri = options.ValidatedServerUri();
        client?.Dispose();
        client = created;
        TitleId = options.TitleId;
        QueueTimeout = options.Timeout;
    }

    internal void CallStarted() => Interlocked.Increment(ref callsInFlight);

    internal void CallEnded() => Interlocked.Decrement(ref callsInFlight);

    public void Dispose()
    {
        client?.Dispose();
        client = null;
        Requests.Clear();
    }

    private BackendClient CreateClient(BackendOptions options, HttpMessageHandler? handler) =>
        new(options.ValidatedServerUri(), options.Timeout, handler, Availability);
}
