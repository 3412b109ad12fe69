/*
 * Spreads refereed rooms over a two-server cluster, kills one server and times how each room
 * recovers. The test plays four moves in each room, then runs one task per room: players cut off
 * by the kill rejoin through the survivor, the match is played out and its settlement is checked.
 * The tasks share two lists of times, a list of failures and a counter, which are reported after
 * the last task has ended. The attribute at the end decides whether the test runs at all.
 */
using System.Diagnostics;
using Tessara.Server.Tests.Support;
using Xunit.Abstractions;

namespace Tessara.Server.Tests.Realtime;

/// <summary>
/// On demand, not in CI: TESSARA_FAILOVER_ROOMS refereed matches on a two-server cluster, one server killed in the
/// middle of them. Reports the rooms alive at the kill, the rooms that finished correctly afterwards (played to
/// their end and settled once, as their players saw it) and how long the players were held up.
/// </summary>
public sealed class FailoverMeasurement(ITestOutputHelper output)
{
    public const string RoomsVariable = "TESSARA_FAILOVER_ROOMS";

    [OnDemandFailover]
    public async Task Rooms_mid_match_when_a_server_of_the_cluster_is_killed()
    {
        // The attribute skips the test when the variable is blank, hence the "!"; text that is not
        // a whole number throws here, before a cluster is started.
        var rooms = int.Parse(Environment.GetEnvironmentVariable(RoomsVariable)!, System.Globalization.CultureInfo.InvariantCulture);
        await using var cluster = await KillableCluster.StartAsync();
        var (survivor, doomed) = (cluster.Survivor, cluster.Doomed);
        // At most 32 rooms are being set up at a time; play after the kill has no such limit.
        var atOnce = new SemaphoreSlim(32);

        // Half the rooms are made on the server to be killed; a third of the guests sit there too.
        var tables = await Task.WhenAll(Enumerable.Range(0, rooms).Select(async i =>
        {
            await atOnce.WaitAsync();
            try
            {
                // Of six rooms, Ann sits on the doomed server in 0, 2 and 4 and Bob in 0 and 3, so
                // four rooms have a player there and room 0 has both.
                var table = await RefereedTable.StartAsync(survivor, annAt: i % 2 == 0 ? doomed.Url : null, bobAt: i % 3 == 0 ? doomed.Url : null);
                var random = new Random(i);
                for (var move = 0; move < 4; move++)
                    await table.MoveAsync(table.SomeLegalCell(random));
                return (Table: table, OnDoomed: (Ann: i % 2 == 0, Bob: i % 3 == 0));
            }
            finally
            {
                atOnce.Release();
            }
        }));
        var alive = tables.Count(t => !t.Table.Position.IsOver);
        Say($"{rooms} rooms, {alive} mid-match at the kill; {tables.Count(t => t.OnDoomed.Ann)} of them on the killed server, "
            + $"{tables.Count(t => t.OnDoomed.Ann || t.OnDoomed.Bob)} with a player there; load average {LoadAverage()}");

        // Started before the kill, so the times below include what the kill itself takes.
        var killed = Stopwatch.StartNew();
        await doomed.KillAsync();
        var backInRoom = new List<double>();
        var roomHeldUp = new List<double>();
        var failures = new List<string>();
        var finished = 0;
        await Task.WhenAll(tables.Select(async entry =>
        {
            var table = entry.Table;
            try
            {
                var gone = new List<RealtimeProbe>();
                if (entry.OnDoomed.Ann)
                    gone.Add(table.Ann);
                if (entry.OnDoomed.Bob)
                    gone.Add(table.Bob);
                foreach (var probe in gone)
                {
                    await probe.ExpectAsync("Disconnected");
                    // The time limit is looked at only after a failed attempt, so a late return
                    // still counts. When both players were cut off Ann goes first, and Bob's time
                    // includes hers.
                    while (!await table.TryRejoinAsync(probe, survivor.Server.Url, TimeSpan.FromSeconds(5)))
                    {
                        if (killed.Elapsed > KillableCluster.Patience)
                            throw new TimeoutException("a player never got back into its room");
                    }
                    // The rooms' tasks run side by side and a List is not thread-safe, so each
                    // shared list serves as its own lock.
                    lock (backInRoom)
                        backInRoom.Add(killed.Elapsed.TotalMilliseconds);
                }
                // The room is going again when the next move of the match reaches the other seat.
                var random = new Random(table.RoomName.GetHashCode());
                var over = await table.MoveAsync(table.SomeLegalCell(random));
                lock (roomHeldUp)
                    roomHeldUp.Add(killed.Elapsed.TotalMilliseconds);
                while (!over)
                    over = await table.MoveAsync(table.SomeLegalCell(random));
                var winner = table.Position.Winner == 0 ? table.AnnAccount : table.BobAccount;
                await RoomPersistenceTests.SettledOnceAsync(survivor, table, winner.AccountId);
                Interlocked.Increment(ref finished);
            }
            catch (Exception e)
            {
                // A room's failure is noted, not thrown, so the other rooms still run to their end
                // and the report is printed before the assertions fail the test.
                lock (failures)
                    failures.Add(e.GetType().Name + ": " + e.Message.Split('\n')[0]);
            }
            finally
            {
                await table.DisposeAsync();
            }
        }));

        Say($"rooms alive at the kill {alive}; finished correctly afterwards (played to the end, settled once as played) {finished}");
        Say($"players of the killed server back in their rooms ({backInRoom.Count}): {Summary(backInRoom)}");
        Say($"rooms held up until their next move went through ({roomHeldUp.Count}): {Summary(roomHeldUp)}");
        foreach (var failure in failures.Distinct().Take(5))
            Say("  failed: " + failure);
        Say($"load average {LoadAverage()}");
        Assert.Empty(failures);
        Assert.Equal(alive, finished);
    }

    private static string Summary(List<double> milliseconds)
    {
        if (milliseconds.Count == 0)
            return "none";
        // The median is taken at Length / 2, the upper of the middle two for an even count: 40,
        // 10, 30, 20 sorts to 10, 20, 30, 40, and index 2 gives 30.
        var sorted = milliseconds.Order().ToArray();
        return $"median {sorted[sorted.Length / 2]:F0} ms, longest {sorted[^1]:F0} ms after the kill";
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private void Say(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}

/// <summary>Runs only when TESSARA_FAILOVER_ROOMS and the test PostgreSQL are both set.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnDemandFailoverAttribute : FactAttribute
{
    /// <summary>
    /// xunit skips a test whose Skip is set, so leaving it null lets the test run. A missing room
    /// count is reported first, even if PostgreSQL is missing too.
    /// </summary>
    public OnDemandFailoverAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(FailoverMeasurement.RoomsVariable)))
            Skip = $"on demand: set {FailoverMeasurement.RoomsVariable} to a number of rooms (and {OnPostgresAttribute.Variable}).";
        else if (string.IsNullOrWhiteSpace(OnPostgresAttribute.ConnectionString))
            Skip = $"{OnPostgresAttribute.Variable} is not set (tests/Tessara.Server.Tests/postgres-ci.sh starts a local PostgreSQL).";
    }
}
