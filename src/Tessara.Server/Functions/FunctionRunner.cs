using Tessara.Server.Storage;

namespace Tessara.Server.Functions;

/// <summary>
/// Runs the storage work of one function call. A call that asks for a server event records it in the same
/// transaction as its changes, so both are kept or neither, within the account's <see cref="ServerEventBudget"/>.
/// </summary>
internal sealed class FunctionRunner(Database database, EventStore events, ServerEventBudget eventBudget)
{
    public Task<T> WriteAsync<T>(FunctionCall call, Func<DbSession, Task<T>> work) =>
        database.WriteAsync(async session =>
        {
            var result = await work(session).ConfigureAwait(false);
            if (call.GenerateServerEvent && !session.RollbackRequested && eventBudget.TryTake(call.AccountId))
                await events.AddServerEventAsync(session, call.AccountId, call.Name).ConfigureAwait(false);
            return result;
        }, call.Cancellation);

    public Task<T> ReadAsync<T>(FunctionCall call, Func<DbSession, Task<T>> work) =>
        call.GenerateServerEvent ? WriteAsync(call, work) : database.ReadAsync(work, call.Cancellation);
}
