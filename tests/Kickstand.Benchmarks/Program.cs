/*
 * Runs the ride allocation report when the first argument is --allocations, and otherwise passes
 * the arguments to BenchmarkSwitcher.
 */
using BenchmarkDotNet.Running;

namespace Kickstand.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--allocations") { RideAllocations.Report(); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
