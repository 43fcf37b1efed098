using BenchmarkDotNet.Running;

namespace Orbfall.Bench;

/// <summary>Runs the benchmarks: <c>dotnet run -c Release --project bench/Orbfall.Bench -- --filter '*Name*'</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
