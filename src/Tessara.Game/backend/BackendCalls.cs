using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tessara.Contracts;
using Tessara.Game.Backend.Client;

namespace Tessara.Game.Backend;

/// <summary>
/// How a backend call goes out and how its answer comes back to the main thread, to the running game that made it;
/// and how a call waits in the queue, whose both callbacks free it before the caller's code runs.
/// </summary>
internal static class BackendCalls
{
    private static readonly JsonElement NoArguments = EmptyObject();

    internal static BackendSession Session => RunningGame.Current.Backend;

    /// <summary>
    /// Sends a call and delivers its outcome on the main thread: <paramref name="onAnswer"/> with the read answer,
    /// or <paramref name="onFailure"/>. A call that needs the session fails at once, unsent, without one; a
    /// refused session (401) is forgotten, so that the queue waits for the next log-in.
    /// </summary>
    internal static void Send<TAnswer>(
        bool needsSession,
        Func<BackendClient, string?, Task<BackendOutcome<TAnswer>>> send,
        Action<BackendClient, TAnswer> onAnswer,
        Action<BackendError?> onFailure)
    {
        // The answer goes back to the game that called, whichever game is current when it comes.
        var session = Session;
        var target = session.Client;
        var token = target.SessionToken;
        var context = SynchronizationContext.Current;
        if (needsSession && token is null)
        {
            Deliver(session, context, () => onFailure(BackendError.NotLoggedIn()));
            return;
        }
        session.CallStarted();
        _ = SendAndDeliverAsync(session, target, token, context, send, onAnswer, onFailure);
    }

    private static async Task SendAndDeliverAsync<TAnswer>(
        BackendSession session,
        BackendClient target,
        string? token,
        SynchronizationContext? context,
        Func<BackendClient, string?, Task<BackendOutcome<TAnswer>>> send,
        Action<BackendClient, TAnswer> onAnswer,
        Action<BackendError?> onFailure)
    {
        BackendOutcome<TAnswer> outcome;
        try
        {
            outcome = await send(target, token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever went wrong on the way is one more failure of the call, never an unobserved task.
            outcome = BackendOutcome<TAnswer>.Failed(BackendError.Unexpected(e));
        }
        target.Availability.Record(outcome.Error);
        Deliver(session, context, () =>
        {
            try
            {
                if (outcome.Error is { } error)
                {
                    if (error.HttpStatus == 401 && token is not null)
                        target.ForgetSession(token);
                    onFailure(error);
                }
                else
                {
                    onAnswer(target, outcome.Value!);
                }
            }
            finally
            {
                session.CallEnded();
            }
        });
    }

    /// <summary>Runs <paramref name="action"/> on the main thread, in a later frame.</summary>
    private static void Deliver(BackendSession session, SynchronizationContext? context, Action action)
    {
        if (session.MainThread is { } dispatcher)
            dispatcher.Post(action);
        else if (context is not null)
            context.Post(static state => ((Action)state!)(), action);
        else
            action();
    }

    /// <summary>A failure found before anything was sent; delivered like an answer, never inside the caller's call.</summary>
    internal static void FailLater(Action<BackendError?> onFailure, BackendError? error) =>
        Deliver(Session, SynchronizationContext.Current, () => onFailure(error));

    internal static void CallFunction<TArguments>(
        string name, TArguments arguments, JsonTypeInfo<TArguments> info, bool generateServerEvent,
        Action<JsonElement> onResult, Action<BackendError?> onFailure) =>
        CallFunction(name, JsonSerializer.SerializeToElement(arguments, info), generateServerEvent, onResult, onFailure);

    internal static void CallFunction(
        string name, bool generateServerEvent, Action<JsonElement> onResult, Action<BackendError?> onFailure) =>
        CallFunction(name, NoArguments, generateServerEvent, onResult, onFailure);

    internal static void CallFunction(
        string name, JsonElement arguments, bool generateServerEvent, Action<JsonElement> onResult, Action<BackendError?> onFailure)
    {
        var call = new FunctionRequest(arguments, generateServerEvent);
        var route = "functions/" + Uri.EscapeDataString(name);
        Send(
            needsSession: true,
            (c, token) => c.SendAsync(HttpMethod.Post, route, call, BackendJson.Default.FunctionRequest, BackendJson.Default.FunctionResponse, token),
            (_, answer) => onResult(answer.Result),
            onFailure);
    }

    /// <summary>
    /// Queues a call of <paramref name="type"/>, or drops it when the kind allows one waiting and one waits.
    /// Both callbacks free the queue before the caller's code runs, so that no callback can hold it.
    /// </summary>
    internal static void Enqueue<T>(
        RequestType type, Action<T> onSuccess, Action<BackendError?> onFailure, Action<Action<T>, Action<BackendError?>> call)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        if (RequestQueue.DropsSecond(type) && RequestQueue.IsWaiting(type))
            return;
        Session.Requests.Enqueue(new Request(type, Deferred(call, onSuccess, onFailure), Released(onFailure)));
    }

    // Apart from Enqueue, whose captured parameters would otherwise be allocated on every call, dropped or not.
    private static Action Deferred<T>(Action<Action<T>, Action<BackendError?>> call, Action<T> onSuccess, Action<BackendError?> onFailure) =>
        () => call(Released(onSuccess), Released(onFailure));

    private static Action<T> Released<T>(Action<T> callback) => value =>
    {
        BackendController.ReleaseDispatcher();
        callback(value);
    };

    internal static string Segment(string? value) => Uri.EscapeDataString(value ?? string.Empty);

    internal static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static JsonElement EmptyObject()
    {
        using var document = JsonDocument.Parse("{}");
        return document.RootElement.Clone();
    }
}
