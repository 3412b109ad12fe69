using Npgsql;

namespace Tessara.RealtimeLoad.Tests;

/// <summary>
/// The load tool's play mode for a few seconds: a handful of tables of real clients play refereed matches to their
/// end on a real server (and on two servers as one cluster, where a PostgreSQL is there), and every match is
/// settled once, as it was played.
/// </summary>
public sealed class PlayModeTests
{
    // Quick moves, and a short clock so that the matches left to run out end within the run.
    private static readonly string[] Quick =
    [
        "--play", "--rooms", "4", "--seconds", "5", "--warmup", "0", "--move-every", "10", "--memory-every", "2",
        "--turn-seconds", "3", "--bonus-seconds", "0.5", "--time-out-share", "0.25",
    ];

    [Fact]
    public async Task Matches_played_with_random_legal_moves_are_all_let_through_relayed_in_order_and_settled_once()
    {
        var result = await PlayAsync(LoadOptions.Parse(Quick));

        AssertCleanPlay(result);
        // Matches played to a result on the board, not only ended by a surrender or a clock.
        Assert.Contains(result.Ends.Keys, end => end is WinTypes.ScoreGained or WinTypes.NoLegalCell);
    }

    [PostgresFact]
    public async Task On_a_two_server_cluster_the_matches_are_settled_once_in_its_shared_database()
    {
        var postgres = PostgresFactAttribute.ConnectionString!;
        var schema = "tessara_play_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(postgres, $"CREATE SCHEMA \"{schema}\"");
        try
        {
            var inSchema = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;
            var result = await PlayAsync(LoadOptions.Parse([.. Quick, "--cluster", "--postgres", inSchema]));

            AssertCleanPlay(result);
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            await ExecuteAsync(postgres, $"DROP SCHEMA \"{schema}\" CASCADE");
        }
    }

    private static async Task<PlayResult> PlayAsync(LoadOptions options)
    {
        await using var target = await LoadTarget.OpenAsync(options);
        return await PlayRun.RunAsync(options, target);
    }

    private static void AssertCleanPlay(PlayResult result)
    {
        Assert.Equal(0, result.Refused);
        Assert.Equal((0, 0, 0, 0), (result.Lost, result.Duplicated, result.OutOfOrder, result.Unexpected));
        Assert.Equal((0, 0), (result.Disconnected, result.TablesStopped));
        Assert.True(result.Written > 0 && result.Latencies.Count > 0, "changes were relayed and measured");
        Assert.Equal(result.Matches, result.Finished);

        var settlement = Assert.IsType<SettlementReport>(result.Settlement);
        Assert.Equal(result.Finished, settlement.Started);
        Assert.Equal(settlement.Started, settlement.Settled);
        Assert.Empty(settlement.Differences);
        Assert.Equal((0, 0, 0, 0, 0, 0), (settlement.Unrecorded, settlement.RecordedTwice, settlement.Unsettled, settlement.OtherEnd,
            settlement.MovesDiffer, settlement.StatisticsWrong));
        Assert.NotEmpty(result.Memory.Points);
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
