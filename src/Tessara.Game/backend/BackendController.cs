using Tessara.Backend;
using Tessara.Engine;

namespace Tessara;

/// <summary>
/// The one way to the backend. Calls from menu screens wait in the running game's queue that sends one at a time,
/// the log-in first, and nothing while the machine is offline; calls around a match go out at once. The
/// component steps the queue once a frame while its scene is loaded; the queue and the session belong to the
/// running game (<see cref="BackendSession"/>) and outlive scenes. Every answer is delivered on the main thread.
/// </summary>
public sealed partial class BackendController : Component
{
    private static BackendSession Session => RunningGame.Current.Backend;

    private static Queue<Request> Requests => Session.Requests;

    public static ConnectionStatus CurrentStatus => Session.Status;

    /// <summary>How many requests wait in the queue (the one in flight is not counted).</summary>
    public static int RequestCount => Requests.Count;

    /// <inheritdoc cref="BackendSession.IsLoggedIn"/>
    public static bool IsLoggedIn => Session.IsLoggedIn;

    /// <inheritdoc cref="BackendSession.DebugInstanceName"/>
    public static string DebugInstanceName
    {
        get => Session.DebugInstanceName;
        set => Session.DebugInstanceName = value;
    }

    /// <inheritdoc cref="BackendSession.TitleId"/>
    public static string? TitleId
    {
        get => Session.TitleId;
        set => Session.TitleId = value;
    }

    /// <inheritdoc cref="BackendSession.MainThread"/>
    public static MainThreadDispatcher? MainThread
    {
        get => Session.MainThread;
        set => Session.MainThread = value;
    }

    /// <summary>
    /// True while the backend cannot be reached: the machine has no network, or the last call found no server (no
    /// connection, or no answer in time) and nothing has answered since.
    /// </summary>
    public static bool IsOffline => !GameServices.Platform.Reachability.IsReachable || Session.Availability.NotAnswering;

    /// <summary>True while the server this program runs itself is starting or starting again; calls wait for it.</summary>
    public static bool IsWaitingForServer => Session.Availability.WaitingForServer;

    /// <summary>True once the server has answered any call in this process.</summary>
    public static bool HasReachedServer => Session.Availability.AnsweredOnce;

    /// <summary>Calls the server has answered so far; it changes when the server answers again after a gap.</summary>
    public static long ServerAnswers => Session.Availability.Answers;

    /// <summary>Calls wait for <paramref name="serverReady"/> (a server this program starts) before they go out, within their time-out.</summary>
    public static void HoldCallsUntil(Task serverReady) => Session.Availability.HoldCallsUntil(serverReady);

    /// <inheritdoc cref="BackendSession.Configure(BackendOptions)"/>
    public static void Configure(BackendOptions options) => Session.Configure(options);

    internal static void Configure(BackendOptions options, HttpMessageHandler? handler) => Session.Configure(options, handler);

    protected override void Awake()
    {
        // A menu scene that opens again starts with an empty queue; a call still out keeps the status until it answers.
        Requests.Clear();
        Session.MainThread = Host.Dispatcher;
    }

    protected override void Update() => StepQueue(Time.FrameCount, Time.TimeAsDouble);

    // ---- queue control ----

    /// <summary>Lets the queue send its next request. Both callbacks of every queued request call it first.</summary>
    public static void ReleaseDispatcher() => Session.Status = ConnectionStatus.Free;

    /// <summary>Cancels the first waiting request of <paramref name="type"/>, if there is one.</summary>
    public static void DisposeRequest(RequestType type)
    {
        foreach (var request in Requests)
        {
            if (request.RequestType == type)
            {
                request.RequestType = RequestType.Disposable;
                return;
            }
        }
    }

    /// <summary>Cancels every waiting request of <paramref name="type"/>.</summary>
    public static void DisposeAllRequestOfType(RequestType type)
    {
        foreach (var request in Requests)
        {
            if (request.RequestType == type)
                request.RequestType = RequestType.Disposable;
        }
    }

    /// <summary>One step of the queue; runs at most once per frame however many components there are.</summary>
    internal static void StepQueue(int frame, double now)
    {
        var session = Session;
        if (frame == session.LastSteppedFrame)
            return;
        session.LastSteppedFrame = frame;
        FailStalledRequests(session, now);
        var requests = session.Requests;
        // The count is logged when it changes, not every frame: the log would otherwise fill at the frame rate.
        if (requests.Count != session.LastLoggedCount)
        {
            session.LastLoggedCount = requests.Count;
            Log.Debug($"requests.Count: {requests.Count}");
        }
        if (requests.Count == 0 || session.Status == ConnectionStatus.Working || !GameServices.Platform.Reachability.IsReachable)
            return;
        var head = requests.Peek();
        if (head.RequestType == RequestType.Disposable)
        {
            while (requests.Count > 0 && requests.Peek().RequestType == RequestType.Disposable)
                requests.Dequeue();
            return;
        }
        if (head.RequestType == RequestType.Login || session.IsLoggedIn)
        {
            Dispatch();
        }
        else if (IsWaiting(RequestType.Login))
        {
            // One request per frame moves behind the rest until the log-in is at the head.
            requests.Enqueue(requests.Dequeue());
        }
        else
        {
            return;
        }
        Log.Debug($"{requests.Count} - requests count");
    }

    /// <summary>
    /// A queue that cannot send anything (no network, or no log-in that could ever let it) while nothing is out
    /// would keep its screens waiting for ever: once it has stood still for the time-out, every waiting request
    /// fails through its own failure callback, as a call without an answer does.
    /// </summary>
    private static void FailStalledRequests(BackendSession session, double now)
    {
        var requests = session.Requests;
        var stalled = requests.Count > 0 && session.Status == ConnectionStatus.Free && session.CallsInFlight == 0
            && (!GameServices.Platform.Reachability.IsReachable || (!session.IsLoggedIn && !IsWaiting(RequestType.Login)));
        if (!stalled)
        {
            session.StalledSince = double.NaN;
            return;
        }
        if (double.IsNaN(session.StalledSince))
            session.StalledSince = now;
        var queueTimeout = session.QueueTimeout;
        if (now - session.StalledSince < queueTimeout.TotalSeconds)
            return;
        session.StalledSince = double.NaN;
        var error = GameServices.Platform.Reachability.IsReachable
            ? BackendError.NotLoggedIn()
            : BackendError.Offline();
        var waiting = requests.ToArray();
        requests.Clear();
        foreach (var request in waiting)
        {
            if (request.RequestType == RequestType.Disposable)
                continue;
            Log.Warning($"<color=yellow>Backend request {request.RequestType} waited {queueTimeout.TotalSeconds:0.#} s without going out</color>");
            request.Fail(error);
        }
    }

    private static void Dispatch()
    {
        Session.Status = ConnectionStatus.Working;
        var head = Requests.Dequeue();
        Log.Debug(head.RequestType.ToString());
        try
        {
            head.RequestAction();
        }
        catch (Exception e)
        {
            // A request that failed before it sent anything will never answer: free the queue for the next one.
            ReleaseDispatcher();
            Log.Exception(e, $"<color=red>Backend request {head.RequestType} failed to start</color>");
        }
    }

    private static bool IsWaiting(RequestType type)
    {
        foreach (var request in Requests)
        {
            if (request.RequestType == type)
                return true;
        }
        return false;
    }

    /// <summary>Kinds of which a second request is dropped while one waits; the others pile up.</summary>
    internal static bool DropsSecond(RequestType type) => type switch
    {
        RequestType.CurrentGameVersion or RequestType.GetPlayerDataToLeaderboard or RequestType.GetAccountInfo => false,
        _ => true,
    };

    /// <summary>The waiting requests, head first (tests).</summary>
    internal static IReadOnlyList<RequestType> WaitingKinds() => [.. Requests.Select(static r => r.RequestType)];
}
