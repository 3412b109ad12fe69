using Tessara.Backend;
using Tessara.Engine;

namespace Tessara;

/// <summary>
/// The one way to the backend. Calls from menu screens wait in a process-wide queue that sends one at a time,
/// the log-in first, and nothing while the machine is offline; calls around a match go out at once. The
/// component steps the queue once a frame while its scene is loaded; everything else is static and outlives
/// scenes. Every answer is delivered on the main thread.
/// </summary>
public sealed partial class BackendController : Component
{
    private static readonly Queue<Request> requests = new();
    private static ConnectionStatus currentStatus = ConnectionStatus.Free;
    private static string debugInstanceName = string.Empty;
    private static string? titleId;
    private static BackendClient? client;
    private static MainThreadDispatcher? mainThread;
    private static int lastLoggedCount = -1;
    private static int lastSteppedFrame = -1;
    private static ServerAvailability availability = new();
    private static TimeSpan queueTimeout = BackendOptions.DefaultTimeout;
    private static double stalledSince = double.NaN;

    public static ConnectionStatus CurrentStatus => currentStatus;

    /// <summary>How many requests wait in the queue (the one in flight is not counted).</summary>
    public static int RequestCount => requests.Count;

    /// <summary>True once a log-in has succeeded and the server has not refused the session since.</summary>
    public static bool IsLoggedIn => client?.IsLoggedIn ?? false;

    /// <summary>Appended to the device id to make the log-in id, so that several instances on one machine are several players.</summary>
    public static string DebugInstanceName
    {
        get => debugInstanceName;
        set => debugInstanceName = value ?? string.Empty;
    }

    /// <summary>The title the log-in asks for; a log-in with none set uses <see cref="BackendOptions.DefaultTitleId"/>.</summary>
    public static string? TitleId
    {
        get => titleId;
        set => titleId = value;
    }

    /// <summary>
    /// Where answers are delivered. The component sets its host's dispatcher when it wakes; without one, answers
    /// go to the synchronisation context the call was made under.
    /// </summary>
    public static MainThreadDispatcher? MainThread
    {
        get => mainThread;
        set => mainThread = value;
    }

    /// <summary>
    /// True while the backend cannot be reached: the machine has no network, or the last call found no server (no
    /// connection, or no answer in time) and nothing has answered since.
    /// </summary>
    public static bool IsOffline => !GameServices.Platform.Reachability.IsReachable || availability.NotAnswering;

    /// <summary>True while the server this program runs itself is starting or starting again; calls wait for it.</summary>
    public static bool IsWaitingForServer => availability.WaitingForServer;

    /// <summary>True once the server has answered any call in this process.</summary>
    public static bool HasReachedServer => availability.AnsweredOnce;

    /// <summary>Calls the server has answered so far; it changes when the server answers again after a gap.</summary>
    public static long ServerAnswers => availability.Answers;

    /// <summary>Calls wait for <paramref name="serverReady"/> (a server this program starts) before they go out, within their time-out.</summary>
    public static void HoldCallsUntil(Task serverReady) => availability.HoldCallsUntil(serverReady);

    private static BackendClient Client => client ??= CreateClient(new BackendOptions(), null);

    /// <summary>Points the facade at a server. Calls in flight on the previous server fail; the session starts over.</summary>
    public static void Configure(BackendOptions options) => Configure(options, null);

    internal static void Configure(BackendOptions options, HttpMessageHandler? handler)
    {
        ArgumentNullException.ThrowIfNull(options);
        var created = CreateClient(options, handler);
        client?.Dispose();
        client = created;
        titleId = options.TitleId;
        queueTimeout = options.Timeout;
    }

    private static BackendClient CreateClient(BackendOptions options, HttpMessageHandler? handler) =>
        new(options.ValidatedServerUri(), options.Timeout, handler, availability);

    protected override void Awake()
    {
        // A menu scene that opens again starts with an empty queue; a call still out keeps the status until it answers.
        requests.Clear();
        mainThread = Host.Dispatcher;
    }

    protected override void Update() => StepQueue(Time.FrameCount, Time.TimeAsDouble);

    // ---- queue control ----

    /// <summary>Lets the queue send its next request. Both callbacks of every queued request call it first.</summary>
    public static void ReleaseDispatcher() => currentStatus = ConnectionStatus.Free;

    /// <summary>Cancels the first waiting request of <paramref name="type"/>, if there is one.</summary>
    public static void DisposeRequest(RequestType type)
    {
        foreach (var request in requests)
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
        foreach (var request in requests)
        {
            if (request.RequestType == type)
                request.RequestType = RequestType.Disposable;
        }
    }

    /// <summary>One step of the queue; runs at most once per frame however many components there are.</summary>
    internal static void StepQueue(int frame, double now)
    {
        if (frame == lastSteppedFrame)
            return;
        lastSteppedFrame = frame;
        FailStalledRequests(now);
        // The count is logged when it changes, not every frame: the log would otherwise fill at the frame rate.
        if (requests.Count != lastLoggedCount)
        {
            lastLoggedCount = requests.Count;
            Log.Debug($"requests.Count: {requests.Count}");
        }
        if (requests.Count == 0 || currentStatus == ConnectionStatus.Working || !GameServices.Platform.Reachability.IsReachable)
            return;
        var head = requests.Peek();
        if (head.RequestType == RequestType.Disposable)
        {
            while (requests.Count > 0 && requests.Peek().RequestType == RequestType.Disposable)
                requests.Dequeue();
            return;
        }
        if (head.RequestType == RequestType.Login || IsLoggedIn)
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
    private static void FailStalledRequests(double now)
    {
        var stalled = requests.Count > 0 && currentStatus == ConnectionStatus.Free && CallsInFlight == 0
            && (!GameServices.Platform.Reachability.IsReachable || (!IsLoggedIn && !IsWaiting(RequestType.Login)));
        if (!stalled)
        {
            stalledSince = double.NaN;
            return;
        }
        if (double.IsNaN(stalledSince))
            stalledSince = now;
        if (now - stalledSince < queueTimeout.TotalSeconds)
            return;
        stalledSince = double.NaN;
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
        currentStatus = ConnectionStatus.Working;
        var head = requests.Dequeue();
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
        foreach (var request in requests)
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
    internal static IReadOnlyList<RequestType> WaitingKinds() => [.. requests.Select(static r => r.RequestType)];

    /// <summary>Back to the state of a fresh process, with no server configured (tests).</summary>
    internal static void ResetForTests()
    {
        requests.Clear();
        currentStatus = ConnectionStatus.Free;
        debugInstanceName = string.Empty;
        titleId = null;
        client?.Dispose();
        client = null;
        mainThread = null;
        lastLoggedCount = -1;
        lastSteppedFrame = -1;
        availability = new ServerAvailability();
        queueTimeout = BackendOptions.DefaultTimeout;
        stalledSince = double.NaN;
        callsGeneration++;
        Volatile.Write(ref callsInFlight, 0);
    }
}
