using BenchmarkDotNet.Running;

namespace Orbfall.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Orbfall.Bench -- --filter '*Name*'</c>;
/// <c>-- sim [LEVEL]</c> runs the headless frame timings of one level (31 unless given) beside a bare Jitter2 world;
/// <c>-- build N...</c> times a frame of the build scene with N carts on the rail, for each N;
/// <c>-- mix [WAV]</c> plays ten levels and a bonus level by the bot and measures the mixed sound (optionally writing it to WAV).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "mix") return Audio.MixRun.Run(args);
        if (args.Length > 0 && args[0] == "build")
            return Simulation.BuildSceneSimulation.Run(args.Skip(1));
        if (args.Length > 0 && args[0] == "sim")
            return Simulation.LevelSimulation.Run(args.Length > 1 && int.TryParse(args[1], out var level) ? level : 31);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
