/*
 * Hands "leaderboard" runs to BoardBench; otherwise lets many simulated clients read from one
 * server at the same time and prints what they measured. Without a given address it starts a
 * server in this process and removes it at the end. The clients share one time window, set before
 * they start, and keep their own samples and counts, which are merged only after all of them have
 * finished. The exit code is 1 if any client counted an error.
 */
using System.Diagnostics;
using System.Globalization;
using Tessara.Contracts;
using Tessara.LoadTool;
using Tessara.LoadTool.Leaderboard;
using Tessara.Server;

// "leaderboard ...": leaderboard reads on a board of many accounts.
if (args is ["leaderboard", .. var boardArgs])
    return await BoardBench.RunAsync(boardArgs);

// Otherwise: simulated players against a backend server on this machine; prints throughput, latency and errors.
var options = LoadOptions.Parse(args);
RunningServer? ownServer = null;
string? dataDirectory = null;
var target = options.Url;
if (target is null)
{
    dataDirectory = Path.Combine(Path.GetTempPath(), "tessara-load-" + Guid.NewGuid().ToString("N"));
    var serverOptions = new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = dataDirectory, TitleId = options.TitleId };
    // Every simulated player logs in from the same address.
    serverOptions.RateLimits.LoginPermits = 1_000_000;
    ownServer = await TessaraServer.StartAsync(serverOptions);
    target = ownServer.Url;
}

Console.WriteLine($"{options.Clients} clients for {options.Duration.TotalSeconds:0} s (after {options.Warmup.TotalSeconds:0} s of warm-up) against {target}");
var clients = Enumerable.Range(0, options.Clients).Select(i => new SimulatedClient(i, target, options.TitleId)).ToArray();
var start = Stopwatch.GetTimestamp();
// Both limits are Stopwatch timestamps, so seconds are multiplied by the ticks per second. With
// the defaults, measuring begins 3 s after the start and ends at 33 s; the token below cancels at
// 63 s, in case a client hangs.
var measureFrom = start + (long)(options.Warmup.TotalSeconds * Stopwatch.Frequency);
var stopAt = measureFrom + (long)(options.Duration.TotalSeconds * Stopwatch.Frequency);
using var cancellation = new CancellationTokenSource(options.Warmup + options.Duration + TimeSpan.FromSeconds(30));
var running = Task.WhenAll(clients.Select(c => Task.Run(() => c.RunAsync(measureFrom, stopAt, cancellation.Token))));
// The clients are already running during this wait. The process counters only ever grow, so they
// are read when the warm-up ends and subtracted later, which leaves the warm-up out of the CPU and
// memory figures.
await Task.Delay(options.Warmup);
var cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
var gcAtStart = GC.CollectionCount(0);
var allocatedAtStart = GC.GetTotalAllocatedBytes();
await running;
// Runs until the last client has returned rather than to stopAt, so the rate is divided by the
// time really taken.
var measured = Stopwatch.GetElapsedTime(measureFrom).TotalSeconds;
var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart;
var collections = GC.CollectionCount(0) - gcAtStart;
var allocated = GC.GetTotalAllocatedBytes() - allocatedAtStart;

var all = new Samples();
var logins = new Samples();
Console.WriteLine();
Console.WriteLine("request                                              count   median ms   p99 ms   max ms");
// The index r ties a request's name in Reads to the samples in each client's ReadSamples, so both
// must keep the same order.
for (var r = 0; r < SimulatedClient.Reads.Length; r++)
{
    var samples = new Samples();
    foreach (var client in clients)
        samples.AddRange(client.ReadSamples[r]);
    all.AddRange(samples);
    Print(SimulatedClient.Reads[r], samples);
}
// Logins stay out of the overall median and p99, which cover the reads only.
foreach (var client in clients)
    logins.AddRange(client.Login);
Print($"POST {BackendRoutes.Login} (once per client, during warm-up)", logins);
var requests = clients.Sum(c => c.Requests);
var errors = clients.Sum(c => c.Errors);
var (median, p99, _) = all.Summary();
Console.WriteLine();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"requests: {requests}  requests/s: {requests / measured:0}  median: {median:0.00} ms  p99: {p99:0.00} ms  errors: {errors}"));
// Client and server share this process: the CPU figure covers both sides of each request.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"per request (client and server together): CPU {cpu.TotalMilliseconds * 1000 / Math.Max(1, requests):0} µs, allocated {allocated / 1024.0 / Math.Max(1, requests):0.0} KiB; gen0 collections: {collections}; cores: {Environment.ProcessorCount}"));

foreach (var client in clients)
    client.Dispose();
if (ownServer is not null)
{
    // The server stops before its folder is deleted, as it may still have files open there. The
    // folder's name is set whenever ownServer is.
    await ownServer.DisposeAsync();
    Directory.Delete(dataDirectory!, recursive: true);
}
return errors == 0 ? 0 : 1;

static void Print(string name, Samples samples)
{
    var (median, p99, max) = samples.Summary();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-52} {samples.Count,6} {median,11:0.00} {p99,8:0.00} {max,8:0.00}"));
}
