using BenchmarkDotNet.Running;

namespace Rivulet.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Rivulet.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
