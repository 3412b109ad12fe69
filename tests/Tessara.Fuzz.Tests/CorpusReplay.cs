using Tessara.Fuzz;

namespace Tessara.Fuzz.Tests;

/// <summary>
/// Passes every kept input of a target's corpus (its seeds, what fuzzing found, the regressions of fixed faults)
/// through the target the fuzzer drives, each within a time bound, and fails with every input that escaped its reader.
/// </summary>
internal static class CorpusReplay
{
    /// <summary>Far above what any input takes; only a reader that hangs reaches it.</summary>
    private static readonly TimeSpan PerInput = TimeSpan.FromSeconds(30);

    public static async Task RunAsync(string targetName)
    {
        var target = FuzzTargets.Find(targetName) ?? throw new ArgumentException($"No target '{targetName}'.", nameof(targetName));
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "corpus", targetName)).Order(StringComparer.Ordinal).ToList();
        Assert.Contains(files, f => Path.GetFileName(f).StartsWith("seed-", StringComparison.Ordinal));
        var faults = new List<string>();
        await using (var run = target.Create())
        {
            foreach (var file in files)
            {
                try
                {
                    await BoundedRun.RunAsync(run, await File.ReadAllBytesAsync(file), PerInput);
                }
                catch (Exception e)
                {
                    faults.Add($"{Path.GetFileName(file)}: {e}");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} of {files.Count} inputs escaped:{Environment.NewLine}{string.Join(Environment.NewLine, faults)}");
    }
}
