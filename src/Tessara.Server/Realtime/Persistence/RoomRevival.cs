using Tessara.Server.Realtime.Grains;

namespace Tessara.Server.Realtime.Persistence;

/// <summary>
/// Takes up the stored rooms of servers that have died. A room comes back by itself when one of its players calls
/// it; a room nobody calls would otherwise stay asleep in its record, its keep-times and clocks stopped and its match
/// never ended. So when the cluster declares a server dead, and once when this server starts (the whole cluster may
/// have stopped), every stored room is called once: a living room answers at once, a room of a dead server is
/// taken up here or on another living server.
/// </summary>
internal sealed class RoomRevival(RoomStore store, IClusterMembershipService membership, IGrainFactory grains, ILogger<RoomRevival> log)
    : BackgroundService
{
    private const int AtOnce = 32;

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        if (store.Storage is null)
            return;
        var dead = membership.CurrentSnapshot.Members.Values.Where(m => m.Status == SiloStatus.Dead).Select(m => m.SiloAddress).ToHashSet();
        await WakeAllAsync("this server started", stopping);
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stopping))
            {
                var newlyDead = snapshot.Members.Values.Where(m => m.Status == SiloStatus.Dead && dead.Add(m.SiloAddress)).ToList();
                if (newlyDead.Count > 0)
                    await WakeAllAsync("server " + string.Join(", ", newlyDead.Select(m => m.SiloAddress)) + " died", stopping);
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
    }

    private async Task WakeAllAsync(string why, CancellationToken stopping)
    {
        IReadOnlyList<string> keys;
        try
        {
            var type = grains.GetGrain<IRoomGrain>("type").GetGrainId().Type.ToString()!;
            keys = await store.Storage!.StoredKeysAsync(type, RoomStore.StateName);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogWarning(e, "The stored rooms could not be listed ({Why}); they come back when their players call them", why);
            return;
        }
        if (keys.Count == 0)
            return;
        log.LogInformation("Calling {Rooms} stored rooms: {Why}", keys.Count, why);
        await Parallel.ForEachAsync(keys, new ParallelOptions { MaxDegreeOfParallelism = AtOnce, CancellationToken = stopping }, async (key, _) =>
        {
            try
            {
                await grains.GetGrain<IRoomGrain>(key).Wake();
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning(e, "Stored room {Room} could not be called; it comes back when its players call it", key);
            }
        });
    }
}
