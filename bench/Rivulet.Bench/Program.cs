using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Rivulet.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Rivulet.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Rivulet.Bench -- quick [one]   (a rough look at the liquid step in seconds, not a measurement; one: on one core)
    // dotnet run -c Release --project bench/Rivulet.Bench -- allocs   (what a frame of two real levels allocates, the water running)
    // dotnet run -c Release --project bench/Rivulet.Bench -- replay [rounds]   (every recorded solution headless: times real time)
    public static void Main(string[] args)
    {
        if (args is ["quick", ..]) Quick(args.Contains("one"));
        else if (args is ["allocs", ..])
        {
            foreach (var lv in new[] { (Rivulet.Game.Flow.GameMode.Sluvia, 10), (Rivulet.Game.Flow.GameMode.Sluvia, 37) })
            {
                using var play = new SolutionPlay(lv.Item1, lv.Item2);
                for (int i = 0; i < 240; i++) play.Step();
                long a = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 240; i++) play.Step();
                Console.WriteLine($"{lv}: {(GC.GetAllocatedBytesForCurrentThread() - a) / 240} B a frame");
            }
        }
        else if (args is ["replay", ..]) SolutionPlay.ReplayAll(args.Length > 1 ? int.Parse(args[1]) : 3, args.Contains("--levels"));
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void Quick(bool oneCore)
    {
        foreach (int n in new[] { 500, 2000, 4000, 8000 })
        {
            var bench = new FluidStepBench { N = n, ParallelFrom = oneCore ? int.MaxValue : 256 };
            bench.Setup();
            var step = new List<double>();
            var fluid = new List<double>();
            for (int i = 0; i < 60; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bench.PhysicsStep();
                step.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            string state = bench.State();
            for (int i = 0; i < 60; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bench.FluidPass();
                fluid.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            var bare = new List<double>();
            for (int i = 0; i < 60; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bench.FluidPassWithoutGrid();
                bare.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            bench.PhysicsStep();
            var guard = new List<double>();
            for (int i = 0; i < 60; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bench.Guard();
                guard.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            step.Sort(); fluid.Sort(); bare.Sort(); guard.Sort();
            Console.WriteLine($"{n} drops: step {step[step.Count / 2]:F2} ms, fluid pass {fluid[fluid.Count / 2]:F2} ms, of which the pressure grid {fluid[fluid.Count / 2] - bare[bare.Count / 2]:F2} ms; the drop guard {guard[guard.Count / 2]:F3} ms (medians); {state}");
        }
    }
}
