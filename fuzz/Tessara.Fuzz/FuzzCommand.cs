using SharpFuzz;

namespace Tessara.Fuzz;

/// <summary>
/// The fuzzing program: "fuzz TARGET" under afl-fuzz (fuzz/run.sh starts it so), "run TARGET PATH…" to pass files or
/// folders of inputs once through a target and report each, and "seed TARGET FOLDER" to write a target's valid inputs.
/// </summary>
public static class FuzzCommand
{
    private const int Usage = 64;

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (args.Count < 2 || FuzzTargets.Find(args[1]) is not { } target)
        {
            errors.WriteLine("Usage: Tessara.Fuzz fuzz TARGET | run TARGET PATH... | seed TARGET FOLDER");
            errors.WriteLine("Targets:");
            foreach (var t in FuzzTargets.All)
                errors.WriteLine($"  {t.Name,-12} {t.Description}");
            return Usage;
        }
        switch (args[0])
        {
            case "fuzz" when args.Count == 2:
                UnderAfl(target);
                return 0;
            case "run" when args.Count > 2:
                return await RunFilesAsync(target, args.Skip(2), output);
            case "seed" when args.Count == 3:
                Directory.CreateDirectory(args[2]);
                foreach (var seed in target.Seeds())
                    File.WriteAllBytes(Path.Combine(args[2], "seed-" + seed.Name), seed.Bytes);
                return 0;
            default:
                errors.WriteLine("Usage: Tessara.Fuzz fuzz TARGET | run TARGET PATH... | seed TARGET FOLDER");
                return Usage;
        }
    }

    /// <summary>
    /// The target runs in a child process that the fuzzing library starts again after a crash it cannot catch (a
    /// stack overflow, a kill for a hang); it is made on the first input, so the parent process never makes one.
    /// </summary>
    private static void UnderAfl(FuzzTargetInfo info)
    {
        IFuzzTarget? target = null;
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            target ??= info.Create();
            // The library calls back synchronously and nothing else runs on this thread: waiting here is the only way to
            // hand it the outcome.
#pragma warning disable RS0030
            target.RunAsync(buffer.ToArray(), CancellationToken.None).GetAwaiter().GetResult();
#pragma warning restore RS0030
        });
    }

    private static async Task<int> RunFilesAsync(FuzzTargetInfo info, IEnumerable<string> paths, TextWriter output)
    {
        var files = paths.SelectMany(p => Directory.Exists(p) ? Directory.EnumerateFiles(p).Order(StringComparer.Ordinal) : (IEnumerable<string>)[p]).ToList();
        var faults = 0;
        await using var target = info.Create();
        foreach (var file in files)
        {
            try
            {
                await BoundedRun.RunAsync(target, await File.ReadAllBytesAsync(file), BoundedRun.DefaultTimeout);
                output.WriteLine($"ok     {file}");
            }
            catch (Exception e)
            {
                faults++;
                output.WriteLine($"FAULT  {file}: {e}");
            }
        }
        output.WriteLine($"{files.Count} inputs, {faults} faults");
        return faults == 0 ? 0 : 1;
    }
}
