/*
 * Logs one client in, then sends its reads in a closed loop: the next read starts only when the
 * last was answered or failed, so a slow server also lowers the request rate. LogInAsync must
 * succeed first, because it puts the session token into the default headers that SendAsync's
 * requests carry. RunAsync files each latency under the index of its read. The counters have no
 * lock, so read them once RunAsync has completed.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Tessara.Contracts;

namespace Tessara.LoadTool;

/// <summary>One player: logs in once, then reads what the menu reads, over and over, on its own connection.</summary>
internal sealed class SimulatedClient(int number, Uri server, string titleId) : IDisposable
{
    public static readonly string[] Reads =
    [
        BackendRoutes.Statistics,
        BackendRoutes.Inventory,
        $"{BackendRoutes.TitleData}?keys={TitleDataKeys.CurrentGameVersion},{TitleDataKeys.AppUrl}",
        BackendRoutes.News,
        $"{BackendRoutes.Api}/leaderboards/{StatisticNames.Win}?start=0&max=10",
    ];

    private readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 1, UseCookies = false, AllowAutoRedirect = false })
    {
        BaseAddress = server,
        Timeout = TimeSpan.FromSeconds(10),
    };

    public Samples Login { get; } = new();
    /// <summary>
    /// Parallel to Reads: index i holds the latencies of Reads[i], successful reads only.
    /// </summary>
    public Samples[] ReadSamples { get; } = [.. Reads.Select(_ => new Samples())];
    public int Errors { get; private set; }
    public int Requests { get; private set; }

    public async Task RunAsync(long measureFrom, long stopAt, CancellationToken cancellation)
    {
        if (!await LogInAsync(cancellation))
            return;
        // Spreads the clients over the reads, so that they don't all start on the same path: with
        // five reads, client 7 begins at index 2.
        var next = number % Reads.Length;
        while (Stopwatch.GetTimestamp() < stopAt && !cancellation.IsCancellationRequested)
        {
            var started = Stopwatch.GetTimestamp();
            var ok = await SendAsync(Reads[next], cancellation);
            // The start time decides: a read begun during the warm-up is sent but not counted,
            // even if it ends later, while one begun just before stopAt is awaited and counted.
            if (started >= measureFrom)
            {
                Requests++;
                if (ok)
                    ReadSamples[next].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                else
                    Errors++;
            }
            next = (next + 1) % Reads.Length;
        }
    }

    private async Task<bool> LogInAsync(CancellationToken cancellation)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var response = await http.PostAsJsonAsync(BackendRoutes.Login,
                new LoginRequest(titleId, $"load-client-{number}-{Guid.NewGuid():N}"), cancellation);
            if (!response.IsSuccessStatusCode)
            {
                Errors++;
                return false;
            }
            var login = await response.Content.ReadFromJsonAsync<LoginResponse>(cancellation);
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", login?.SessionToken);
            Login.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            return true;
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException or JsonException)
        {
            // A timeout and a cancellation both arrive as TaskCanceledException, so a login cut
            // short by cancellation counts as an error too.
            Errors++;
            return false;
        }
    }

    private async Task<bool> SendAsync(string path, CancellationToken cancellation)
    {
        try
        {
            // Completes only when the whole body has been read, so the latency includes the
            // download.
            using var response = await http.GetAsync(path, HttpCompletionOption.ResponseContentRead, cancellation);
            return response.IsSuccessStatusCode;
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    public void Dispose() => http.Dispose();
}
