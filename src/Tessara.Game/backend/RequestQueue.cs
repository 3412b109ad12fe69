using Tessara.Engine.Logging;

namespace Tessara.Game.Backend;

/// <summary>
/// The queue of menu calls, stepped once a frame: one call out at a time, the log-in first, nothing while the
/// machine is offline, dropped requests skipped, and a queue that cannot send anything failed after its time-out.
/// </summary>
internal static class RequestQueue
{
    private static BackendSession Session => RunningGame.Current.Backend;

    private static Queue<Request> Requests => Session.Requests;

    /// <summary>One step of the queue; runs at most once per frame however many components there are.</summary>
    public static void StepQueue(int frame, double now)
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
    /// A request the queue cannot send (no network, or not logged in with no log-in that could let it) while
    /// nothing is out would keep its screen waiting for ever. Each request counts the time it has stood so; once
    /// that reaches the time-out it fails through its own failure callback, as a call without an answer does. Time
    /// while a call is out (a log-in on its way, or waiting for the program's own server) does not count, nor do the
    /// moments a log-in that the menu tries again goes out.
    /// </summary>
    private static void FailStalledRequests(BackendSession session, double now)
    {
        var requests = session.Requests;
        var elapsed = double.IsNaN(session.LastStepTime) ? 0 : Math.Max(0, now - session.LastStepTime);
        session.LastStepTime = now;
        var reachable = GameServices.Platform.Reachability.IsReachable;
        var stalled = requests.Count > 0 && session.Status == ConnectionStatus.Free && session.CallsInFlight == 0
            && (!reachable || (!session.IsLoggedIn && !IsWaiting(RequestType.Login)));
        if (!stalled)
            return;
        var limit = session.QueueTimeout.TotalSeconds;
        var expired = false;
        foreach (var request in requests)
        {
            request.StalledSeconds += elapsed;
            expired |= request.StalledSeconds >= limit && request.RequestType != RequestType.Disposable;
        }
        if (!expired)
            return;
        var error = reachable ? BackendError.NotLoggedIn() : BackendError.Offline();
        var waiting = requests.ToArray();
        requests.Clear();
        foreach (var request in waiting)
        {
            if (request.RequestType == RequestType.Disposable)
                continue;
            if (request.StalledSeconds < limit)
            {
                requests.Enqueue(request);
                continue;
            }
            Log.Warning($"<color=yellow>Backend request {request.RequestType} waited {limit:0.#} s without going out</color>");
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
            BackendController.ReleaseDispatcher();
            Log.Exception(e, $"<color=red>Backend request {head.RequestType} failed to start</color>");
        }
    }

    internal static bool IsWaiting(RequestType type)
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
}
