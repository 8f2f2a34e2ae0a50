using BenchmarkDotNet.Running;

namespace Kickstand.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--allocations") { RideAllocations.Report(); return; }
        if (args.Length > 0 && args[0] == "--sleep") { var b = new PhysicsBenchmarks(); b.SetupStep(); int asleep = 0, all = 0; foreach (var r in Kickstand.Engine.Core.Runtime.FindAll<Kickstand.Engine.Physics.Rigidbody>()) { all++; if (r.IsSleeping) asleep++; } System.Console.WriteLine($"{asleep} of {all} asleep"); b.Cleanup(); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
