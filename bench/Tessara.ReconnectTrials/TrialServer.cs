using System.Collections.Concurrent;
using Tessara.Server;
using Tessara.Server.Realtime.Referee;
using Tessara.Server.Realtime.Rules;

namespace Tessara.ReconnectTrials;

/// <summary>
/// The real server on a loopback port, with its own SQLite folder, whose referees the trials read: every room made
/// with the match rules is remembered with its referee, so a trial compares the two games with the server's own
/// board, scores, clocks and turn.
/// </summary>
public sealed class TrialServer : IAsyncDisposable
{
    private readonly RunningServer server;
    private readonly string folder;
    private readonly ConcurrentQueue<IRefereedMatchView> unplaced;
    private readonly ConcurrentDictionary<string, IRefereedMatchView> byRoom = new(StringComparer.Ordinal);

    private TrialServer(RunningServer server, string folder, ConcurrentQueue<IRefereedMatchView> referees)
    {
        this.server = server;
        this.folder = folder;
        unplaced = referees;
    }

    public Uri Url => server.Url;

    public static async Task<TrialServer> StartAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessara-reconnect-trials", Guid.NewGuid().ToString("N"));
        var referees = new ConcurrentQueue<IRefereedMatchView>();
        var rules = new RoomRulesCatalog();
        rules.Created += (_, created) =>
        {
            if (created is IRefereedMatchView view)
                referees.Enqueue(view);
        };
        var options = new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = folder };
        // Every player of every trial logs in from this machine's one address, as many devices behind one network do.
        options.RateLimits.LoginPermits = 1_000_000;
        options.RateLimits.ErrorEventPermitsPerAddress = 1_000_000;
        var server = await TessaraServer.StartAsync(options, new ServerEnvironment { RoomRules = rules }).ConfigureAwait(false);
        return new TrialServer(server, folder, referees);
    }

    /// <summary>The referee's state of the match in that room, or null when no referee has seen the room.</summary>
    public RefereedMatchState? RefereeOf(string room)
    {
        if (byRoom.TryGetValue(room, out var known))
            return known.State;
        // Referees learn their room's name when its first member arrives: those not placed yet are looked at again.
        lock (byRoom)
        {
            var count = unplaced.Count;
            for (var i = 0; i < count && unplaced.TryDequeue(out var referee); i++)
            {
                var name = referee.State.Room;
                if (name.Length == 0)
                    unplaced.Enqueue(referee);
                else
                    byRoom[name] = referee;
            }
        }
        return byRoom.TryGetValue(room, out var found) ? found.State : null;
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync().ConfigureAwait(false);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open stays in the temporary folder.
        }
    }
}
