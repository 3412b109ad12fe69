/*
 * Lets BenchmarkDotNet choose and run this assembly's benchmarks from the command-line arguments.
 */
using BenchmarkDotNet.Running;

namespace Tessara.Benchmarks;

internal static class BenchmarkProgram
{
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchmarkProgram).Assembly).Run(args);
}
