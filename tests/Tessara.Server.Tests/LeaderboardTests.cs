/*
 * Checks the leaderboard endpoints for paging, tie order, windows around a player and refused
 * arguments. LeaderboardFixture plays one known set of matches per database backend, and the tests
 * share that board, so they must only read from it. The expected rows are computed from the
 * fixture's Wins and Order arrays together with the players it returns, whose array index is their
 * creation order.
 */
using System.Net;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

/// <summary>
/// A board of its own: seven accounts made in order P0..P6 with wins 2, 5, 2, 0, 5, 1, 2. Higher first, equal
/// values by account age, so the order is P1, P4, P0, P2, P6, P5, P3.
/// </summary>
public sealed class LeaderboardFixture : ServerFixture
{
    /// <summary>
    /// Indexed by player number. The sum is 17, so building a board plays 17 matches.
    /// </summary>
    public static readonly int[] Wins = [2, 5, 2, 0, 5, 1, 2];
    /// <summary>
    /// Player numbers by board position: Order[3] is 2, so P2 stands at position 3. It has to be
    /// changed together with Wins.
    /// </summary>
    public static readonly int[] Order = [1, 4, 0, 2, 6, 5, 3];

    /// <summary>
    /// Holds tasks rather than finished arrays, so a caller arriving while a board is being built
    /// awaits the same build. Access goes through gate.
    /// </summary>
    private readonly Dictionary<Backend, Task<Player[]>> boards = [];
    private readonly Lock gate = new();

    public Task<Player[]> BoardAsync(Backend backend)
    {
        lock (gate)
        {
            // The task is stored before the lock is released, so two callers cannot both start a
            // build for one backend; a second build would add seven more accounts to the board. A
            // failed build stays stored too and fails each later caller with the same exception.
            if (!boards.TryGetValue(backend, out var board))
                boards[backend] = board = BuildAsync(backend);
            return board;
        }
    }

    private async Task<Player[]> BuildAsync(Backend backend)
    {
        var server = await For(backend);
        var players = new Player[Wins.Length];
        // Logs in one at a time, because ties are broken by account age and the index must match
        // the order of creation. The random suffix keeps display names distinct while the "P1-"
        // prefix stays recognisable.
        for (var i = 0; i < players.Length; i++)
        {
            players[i] = await server.LoginAsync();
            (await players[i].PutAsync("/api/v1/display-name", new { displayName = "P" + i + "-" + Guid.NewGuid().ToString("N")[..6] })).AssertOk();
        }
        // Player i beats the next player, wrapping round, so P6 beats P0. This runs after the
        // first loop because the opponent must already exist.
        for (var i = 0; i < players.Length; i++)
        {
            // The losers are players of the board too, so no other account joins it.
            for (var w = 0; w < Wins[i]; w++)
                await players[i].WinMatchAsync(players[(i + 1) % players.Length]);
        }
        return players;
    }
}

public sealed class LeaderboardTests(LeaderboardFixture fixture) : IClassFixture<LeaderboardFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Pages_list_positions_from_0_with_ties_in_account_order(Backend backend)
    {
        var players = await fixture.BoardAsync(backend);
        var reader = players[3];

        var full = await Entries(reader, "/api/v1/leaderboards/Win?start=0&max=100");
        var middle = await Entries(reader, "/api/v1/leaderboards/Win?start=2&max=3");
        var beyond = await Entries(reader, "/api/v1/leaderboards/Win?start=7&max=10");
        var byDefault = await Entries(reader, "/api/v1/leaderboards/AllMatches");

        Assert.Equal(LeaderboardFixture.Order.Select((p, i) => (i, players[p].AccountId, LeaderboardFixture.Wins[p])), full);
        Assert.Equal(full.Skip(2).Take(3), middle);
        // Positions run from 0 to 6, so start 7 is the first one past the end: an empty page, not
        // an error.
        Assert.Empty(beyond);
        // Every match counts for both its seats: a player's matches are its wins and the losses to the player before it.
        var matches = Enumerable.Range(0, players.Length)
            .Select(p => LeaderboardFixture.Wins[p] + LeaderboardFixture.Wins[(p + players.Length - 1) % players.Length]).ToArray();
        // Worked through, P0 to P6 have 4, 7, 7, 2, 5, 6 and 3 matches, 34 in all for 17 matches.
        // The order is therefore P1, P2, P5, P4, P0, P6, P3, with the tie at 7 going to the older
        // account.
        var byMatches = Enumerable.Range(0, players.Length).OrderByDescending(p => matches[p]).ThenBy(p => p);
        Assert.Equal(byMatches.Select(p => (players[p].AccountId, matches[p])), byDefault.Select(e => (e.AccountId, e.Value)));
        var firstRow = (await reader.GetAsync("/api/v1/leaderboards/Win?max=1")).Json.GetProperty("entries")[0];
        Assert.StartsWith("P1-", firstRow.GetProperty("displayName").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Around_a_player_centres_the_window_and_keeps_it_full_at_the_ends(Backend backend)
    {
        var players = await fixture.BoardAsync(backend);
        // With an odd max the player is in the middle: position 3 with max 3 gives 2 to 4. With an
        // even max the spare row comes after the player. At either end the window shifts instead
        // of shrinking, so last place with max 3 gives 4 to 6, and a max above the board's size
        // gives the whole board.
        var cases = new (int Player, int Max, int[] Positions)[]
        {
            (2, 3, [2, 3, 4]), // P2 stands at 3
            (2, 4, [2, 3, 4, 5]),
            (1, 3, [0, 1, 2]), // first on the board
            (3, 3, [4, 5, 6]), // last on the board
            (3, 1, [6]),
            (0, 100, [0, 1, 2, 3, 4, 5, 6]),
        };
        foreach (var (player, max, positions) in cases)
        {
            var entries = await Entries(players[0], $"/api/v1/leaderboards/Win/around/{players[player].AccountId}?max={max}");
            Assert.Equal(positions, entries.Select(e => e.Position));
            Assert.Contains(entries, e => e.AccountId == players[player].AccountId);
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Board_requests_are_checked(Backend backend)
    {
        // The accepted max runs from 1 to 100: 0 and 101 are refused below, and the closing
        // request shows that 100 itself passes.
        var reader = (await fixture.BoardAsync(backend))[0];

        (await reader.GetAsync("/api/v1/leaderboards/Win?max=101")).AssertError(HttpStatusCode.BadRequest, "InvalidRequest");
        (await reader.GetAsync("/api/v1/leaderboards/Win?max=0")).AssertError(HttpStatusCode.BadRequest, "InvalidRequest");
        (await reader.GetAsync("/api/v1/leaderboards/Win?start=-1")).AssertError(HttpStatusCode.BadRequest, "InvalidRequest");
        (await reader.GetAsync("/api/v1/leaderboards/Win?start=x")).AssertError(HttpStatusCode.BadRequest, "InvalidRequest");
        (await reader.GetAsync("/api/v1/leaderboards/Wins")).AssertError(HttpStatusCode.NotFound, "StatisticNotFound");
        (await reader.GetAsync("/api/v1/leaderboards/Win/around/00000000000000AB")).AssertError(HttpStatusCode.NotFound, "AccountNotFound");
        (await reader.GetAsync("/api/v1/leaderboards/Win?max=100")).AssertOk();
    }

    /// <summary>
    /// Fetches a board page and flattens its rows to tuples in the order received, so tests can
    /// compare whole lists. The status is asserted first, so a refusal fails as such and not as a
    /// missing property.
    /// </summary>
    internal static async Task<List<(int Position, string AccountId, int Value)>> Entries(Player player, string path)
    {
        var reply = await player.GetAsync(path);
        reply.AssertOk();
        return [.. reply.Json.GetProperty("entries").EnumerateArray().Select(e => (
            e.GetProperty("position").GetInt32(), e.GetProperty("accountId").GetString()!, e.GetProperty("value").GetInt32()))];
    }
}
