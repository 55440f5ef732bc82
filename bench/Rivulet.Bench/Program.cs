using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Rivulet.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Rivulet.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Rivulet.Bench -- quick   (a rough look at the liquid step in seconds, not a measurement)
    public static void Main(string[] args)
    {
        if (args is ["quick", ..]) Quick();
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void Quick()
    {
        foreach (int n in new[] { 500, 2000, 4000 })
        {
            var bench = new FluidStepBench { N = n, ParallelFrom = 256 };
            bench.Setup();
            var step = new List<double>();
            var fluid = new List<double>();
            for (int i = 0; i < 60; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bench.PhysicsStep();
                long t1 = Stopwatch.GetTimestamp();
                bench.FluidPass();
                long t2 = Stopwatch.GetTimestamp();
                step.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                fluid.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            }
            step.Sort(); fluid.Sort();
            Console.WriteLine($"{n} drops: step {step[step.Count / 2]:F2} ms, fluid pass {fluid[fluid.Count / 2]:F2} ms (medians)");
        }
    }
}
