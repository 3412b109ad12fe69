using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Tessara.Contracts;
using Tessara.Server.Game;
using Tessara.Server.Storage;

namespace Tessara.Server.Realtime.Referee;

/// <summary>
/// Writes what referees decide into the backend's store, in the order they decide it, beside the rooms and never
/// holding them up: a match is opened for both seats at its start and settled once at its end, paying each seat by
/// the game's values (a win and a loss rewarded; a surrender or an escape pays the loser nothing, and the escape
/// costs the leaver the escape penalty). A failed write is retried for a while (the database may be busy or restarting) and then logged.
/// </summary>
internal sealed class MatchLedger : IMatchLedger
{
    private const int Attempts = 10;

    private readonly Database database;
    private readonly StatisticsStore statistics;
    private readonly GameCatalog catalog;
    private readonly ILogger<MatchLedger> log;
    private readonly Channel<object> work = Channel.CreateUnbounded<object>(new UnboundedChannelOptions { SingleReader = true });

    public MatchLedger(Database database, StatisticsStore statistics, GameCatalog catalog, ILogger<MatchLedger> log)
    {
        this.database = database;
        this.statistics = statistics;
        this.catalog = catalog;
        this.log = log;
        _ = Task.Run(WriteAllAsync);
    }

    public void Started(RefereedMatchStart start) => work.Writer.TryWrite(start);

    public void Ended(RefereedMatchEnd end) => work.Writer.TryWrite(end);

    /// <summary>The payout of each seat for an end, as the game's values say.</summary>
    public static IReadOnlyList<SeatPayout> PayoutsOf(RefereedMatchEnd end, GameValues values)
    {
        var loser = end.WinType switch
        {
            WinTypes.PlayerEscaped => new SeatPayout(end.LoserAccount, RefereedMatchStore.Escape, -values.EscapePenaltyHonor, 0, StatisticNames.Loose),
            WinTypes.PlayerSurrender => new SeatPayout(end.LoserAccount, RefereedMatchStore.Surrender, 0, 0, StatisticNames.Loose),
            _ => new SeatPayout(end.LoserAccount, RefereedMatchStore.Loss, values.LossHonor, values.LossGold, StatisticNames.Loose),
        };
        return [new SeatPayout(end.WinnerAccount, RefereedMatchStore.Win, values.WinHonor, values.WinGold, StatisticNames.Win), loser];
    }

    private async Task WriteAllAsync()
    {
        await foreach (var item in work.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    await (item switch
                    {
                        RefereedMatchStart start => OpenAsync(start),
                        RefereedMatchEnd end => SettleAsync(end),
                        _ => Task.CompletedTask,
                    }).ConfigureAwait(false);
                    break;
                }
                catch (Exception e) when (attempt < Attempts)
                {
                    log.LogWarning(e, "A refereed match could not be written; trying again");
                    await Task.Delay(TimeSpan.FromMilliseconds(100 * attempt * attempt)).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    log.LogError(e, "A refereed match could not be written: {Item}", item);
                    break;
                }
            }
        }
    }

    private Task OpenAsync(RefereedMatchStart start) =>
        database.WriteAsync(async session =>
        {
            await RefereedMatchStore.OpenAsync(session, start.MatchId, start.Room, (start.FirstActor, start.FirstAccount),
                (start.SecondActor, start.SecondAccount), start.At.ToUnixTimeMilliseconds()).ConfigureAwait(false);
            return 0;
        }, CancellationToken.None);

    private Task SettleAsync(RefereedMatchEnd end) =>
        database.WriteAsync(async session =>
        {
            var at = end.At.ToUnixTimeMilliseconds();
            var moves = end.Moves.Select(m => (m.Actor, m.X, m.Y, m.At.ToUnixTimeMilliseconds())).ToList();
            if (!await RefereedMatchStore.EndAsync(session, end.MatchId, end.WinnerAccount, end.WinType, moves, at).ConfigureAwait(false))
                return 0;
            foreach (var payout in PayoutsOf(end, catalog.Values))
            {
                // A seat whose record has moved on to another match keeps that one; this match is still counted and paid.
                await RefereedMatchStore.CloseSeatAsync(session, end.MatchId, payout, end.WinType, at).ConfigureAwait(false);
                await statistics.IncrementAsync(session, payout.AccountId, payout.Statistic, StatisticNames.AllMatches).ConfigureAwait(false);
                if (payout.Honor != 0 || payout.Gold != 0)
                    await AccountStore.AddBalancesAsync(session, payout.AccountId, payout.Honor, payout.Gold).ConfigureAwait(false);
            }
            log.LogInformation("Match {Match} settled: {Winner} wins ({WinType})", end.MatchId, end.WinnerAccount, end.WinType);
            return 0;
        }, CancellationToken.None);
}
