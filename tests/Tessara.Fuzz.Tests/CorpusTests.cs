/*
 * Replays the kept inputs of each fuzz target listed here as an ordinary test. A target's Name
 * does two jobs in CorpusReplay.RunAsync: it finds the target and names the corpus folder, which
 * must hold at least one "seed-" file. xUnit runs classes in parallel but the tests inside one
 * class in turn.
 */
using Tessara.Fuzz.Targets;

namespace Tessara.Fuzz.Tests;

// One class per target, so the corpora replay side by side.

public sealed class NrbfCorpusTests
{
    [Fact]
    public Task Every_kept_record_is_read_or_refused() => CorpusReplay.RunAsync(NrbfRecordTarget.Name);
}

public sealed class PreferencesCorpusTests
{
    [Fact]
    public Task Every_kept_preferences_file_is_loaded_or_set_aside() => CorpusReplay.RunAsync(PreferencesFileTarget.Name);
}

public sealed class ReplayCorpusTests
{
    [Fact]
    public Task Every_kept_moves_file_is_played_or_refused_by_line() => CorpusReplay.RunAsync(ReplayMovesTarget.Name);
}

public sealed class BackendCorpusTests
{
    [Fact]
    public Task Every_kept_request_body_is_answered_or_refused_with_the_error_body() => CorpusReplay.RunAsync(BackendBodyTarget.Name);
}

public sealed class HubCorpusTests
{
    [Fact]
    public Task Every_kept_connection_is_handled_without_a_fault() => CorpusReplay.RunAsync(HubMessageTarget.Name);
}
