/*
 * Runs the load test from the command line and returns 0 for a clean run and 1 otherwise. By its
 * options the process either serves as the server child, plays whole matches through PlayRun, or
 * measures single moves through the real-time service, with the bare echo before it as a baseline.
 * Both move runs have the same shape: open the pairs in parallel, pass them to LoadPhase.RunAsync,
 * dispose them and return a PhaseResult. The local functions share options and target, so they can
 * run only after both are set.
 */
using System.Diagnostics;
using System.Globalization;
using Tessara.RealtimeLoad;

// Rooms of two real clients writing a match's moves through the real-time service, against a bare echo hub.
// Figures print with a decimal point whatever the machine's language.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
var options = LoadOptions.Parse(args);
// The child process leaves here, before a target is opened; it only hosts the services until its
// standard input closes.
if (options.Serve)
    return await ServerProcess.ServeAsync(options);

// Disposed on whichever return below is taken, after the figures have been printed.
await using var target = await LoadTarget.OpenAsync(options);
Say($"{options.Rooms} rooms ({options.Rooms * 2} connections), {options.Duration.TotalSeconds:0} s measured after "
    + $"{options.Warmup.TotalSeconds:0} s of warm-up; servers {string.Join(", ", target.ServerUrls)} in {target.Where}; "
    + $"{Environment.ProcessorCount} logical processors");

if (options.Play)
{
    var play = await PlayRun.RunAsync(options, target);
    PlayRun.Print(play, options);
    return play.Clean ? 0 : 1;
}

// The echo run finishes and closes its connections before the real-time run starts, so the two do
// not compete for the machine.
var echo = options.Echo ? await EchoRunAsync() : null;
var (realtime, memory) = await RealtimeRunAsync();

Console.WriteLine();
Say("relay                 connections  changes  median ms   p99 ms   max ms   lost  duplicated  out of order  errors  server CPU  client CPU");
if (echo is not null)
    Print(echo);
Print(realtime);
if (echo is not null)
{
    // A ratio above 1 is the cost of the service over plain SignalR: a median of 1.50 ms against
    // 0.50 ms prints as 3.00x.
    var (echoMedian, echoP99, _) = echo.Latencies.Summary();
    var (median, p99, _) = realtime.Latencies.Summary();
    Say($"relay latency against the bare echo: median {median / echoMedian:0.00}x, p99 {p99 / echoP99:0.00}x");
}
// The differences below need all three readings; if one is missing, the whole memory report is
// left out.
if (memory is { Idle: { } idle, Connected: { } connected, WithRooms: { } rooms })
{
    Say($"server memory (working set / managed heap): {Mib(idle.WorkingSet)} / {Mib(idle.ManagedHeap)} MiB before the clients, "
        + $"{Mib(connected.WorkingSet)} / {Mib(connected.ManagedHeap)} MiB connected, {Mib(rooms.WorkingSet)} / {Mib(rooms.ManagedHeap)} MiB with the rooms");
    // Each stage is charged only with what it added. With 100 rooms, 20 MiB more after connecting
    // is 20480 KiB over 200 connections, or 102.4 KiB each.
    Say($"per connection: {Kib(connected.WorkingSet - idle.WorkingSet, options.Rooms * 2)} / {Kib(connected.ManagedHeap - idle.ManagedHeap, options.Rooms * 2)} KiB; "
        + $"per room (its two players seated): {Kib(rooms.WorkingSet - connected.WorkingSet, options.Rooms)} / {Kib(rooms.ManagedHeap - connected.ManagedHeap, options.Rooms)} KiB");
}
// Only the real-time run decides the exit code; losses in the echo baseline show in the table but
// do not fail the run.
var clean = realtime.Lost + realtime.Duplicated + realtime.OutOfOrder + realtime.Unexpected + realtime.Errors == 0;
return clean ? 0 : 1;

async Task<PhaseResult> EchoRunAsync()
{
    var pairs = new EchoPair[options.Rooms];
    var opening = Stopwatch.StartNew();
    // Each task fills only its own slot of the array, so the pairs need no lock and keep their
    // order.
    await Parallel.ForEachAsync(Enumerable.Range(0, options.Rooms), Parallelism(), async (i, _) =>
        pairs[i] = await EchoPair.OpenAsync(target.EchoUrl, i, NewLedger()));
    Say($"bare echo: {options.Rooms * 2} connections open in {opening.Elapsed.TotalSeconds:0.0} s");
    var result = await LoadPhase.RunAsync("bare SignalR echo", pairs, options, Start(), target.ProcessorTime);
    await Parallel.ForEachAsync(pairs, Parallelism(), async (pair, _) => await pair.DisposeAsync());
    return result;
}

async Task<(PhaseResult Result, (MemoryFigures? Idle, MemoryFigures? Connected, MemoryFigures? WithRooms) Memory)> RealtimeRunAsync()
{
    var version = "load-" + Guid.NewGuid().ToString("N")[..8];
    var clients = new LoadClient[options.Rooms * 2];
    var accounts = target.ServerUrls.Select(url => new Accounts(url)).ToArray();
    var watch = Stopwatch.StartNew();
    // In a cluster the two players of a room sit on different servers.
    await Parallel.ForEachAsync(Enumerable.Range(0, clients.Length), Parallelism(), async (i, _) =>
    {
        var server = i % target.ServerUrls.Count;
        var (account, token) = await accounts[server].NewAsync($"realtime-load-{version}-{i}");
        // Even clients get side 0 and become the creators below, odd ones side 1 and the guests.
        // MoveWrites.WriterOf gives even moves to side 0, so the creator writes move 0 and the
        // guest move 1.
        clients[i] = new LoadClient(target.ServerUrls[server], account, token, version, side: i % 2);
    });
    foreach (var http in accounts)
        http.Dispose();
    Say($"{clients.Length} accounts logged in in {watch.Elapsed.TotalSeconds:0.0} s");

    // Read after the logins and before the first connection, so the memory that logging in took is
    // not charged to the connections.
    var idle = await target.MemoryAsync();
    watch.Restart();
    await Parallel.ForEachAsync(clients, Parallelism(), async (client, _) => await client.ConnectAsync());
    Say($"{clients.Length} clients connected in {watch.Elapsed.TotalSeconds:0.0} s");
    var connected = await target.MemoryAsync();

    watch.Restart();
    var pairs = new RoomPair[options.Rooms];
    await Parallel.ForEachAsync(Enumerable.Range(0, options.Rooms), Parallelism(), async (i, _) =>
        pairs[i] = await RoomPair.OpenAsync(clients[2 * i], clients[2 * i + 1], NewLedger()));
    Say($"{pairs.Length} rooms made and joined in {watch.Elapsed.TotalSeconds:0.0} s");
    var withRooms = await target.MemoryAsync();

    var result = await LoadPhase.RunAsync("real-time service", pairs, options, Start(), target.ProcessorTime);
    // Gathered before the pairs are disposed, since disposing them closes the clients as well.
    var causes = clients.Where(c => c.Disconnected is not null).GroupBy(c => c.Disconnected).Select(g => $"{g.Key} {g.Count()}");
    // Refused writes were sent and turned down by the service; writes not taken are those for
    // which SetRoomProperties returned false at once.
    Say($"real-time errors: {clients.Sum(c => c.Refused)} writes refused, {pairs.Sum(p => p.FailedWrites)} writes not taken by the client, "
        + $"{clients.Count(c => c.Disconnected is not null)} connections lost ({string.Join(", ", causes)})");
    await Parallel.ForEachAsync(pairs, Parallelism(), async (pair, _) => await pair.DisposeAsync());
    return (result, (idle, connected, withRooms));
}

// Called once per pair. In a room both clients share the one ledger, so a change written by one
// can be matched when it reaches the other.
ChangeLedger NewLedger()
{
    var (from, until) = LoadPhase.Window(options, Start());
    return new ChangeLedger(LoadPhase.LedgerCapacity(options), from, until);
}

// The moves start a moment after the pairs are ready.
long Start() => Stopwatch.GetTimestamp() + Stopwatch.Frequency / 5;

ParallelOptions Parallelism() => new() { MaxDegreeOfParallelism = options.Batch };

void Print(PhaseResult phase)
{
    var (med, p, max) = phase.Latencies.Summary();
    var cpu = phase.ServerProcessorTime is { } time ? $"{time.TotalSeconds / phase.Measured.TotalSeconds:0.00} cores" : "n/a";
    // The column widths follow the header line printed above the rows, so change the two together.
    // Changes that nobody wrote are added to the errors column.
    Say($"{phase.Name,-21} {phase.Connections,11} {phase.Written,8} {med,10:0.00} {p,8:0.00} {max,8:0.00} {phase.Lost,6} {phase.Duplicated,11} "
        + $"{phase.OutOfOrder,13} {phase.Errors + phase.Unexpected,7}  {cpu,10}  {phase.ClientProcessorTime.TotalSeconds / phase.Measured.TotalSeconds:0.00} cores");
}

static void Say(string text) => Console.WriteLine(text);

static string Mib(long bytes) => (bytes / 1024.0 / 1024.0).ToString("0", CultureInfo.InvariantCulture);

// A count of zero is treated as 1, which keeps the quotient finite. The result is negative when
// memory shrank between two readings.
static string Kib(long bytes, int count) => (bytes / 1024.0 / Math.Max(1, count)).ToString("0.0", CultureInfo.InvariantCulture);
