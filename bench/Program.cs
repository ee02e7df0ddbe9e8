using BenchmarkDotNet.Running;

namespace Hearthlands.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- --filter '*'
    // dotnet run -c Release --project bench -- frametime
    // dotnet run -c Release --project bench -- world
    // dotnet run -c Release --project bench -- idle
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frametime") return FrameTime.Run(args[1..]);
        if (args.Length > 0 && args[0] == "world") return WorldFrameTime.Run(args[1..]);
        if (args.Length > 0 && args[0] == "idle") return IdleBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "hitch") return HitchHarness.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
