using BenchmarkDotNet.Running;

namespace Plunge.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Plunge.Bench -- --filter '*Math*'
    public static void Main(string[] args)
    {
        // The executable's garbage-collector setting (objects up to 2 MB stay out of the large object heap),
        // inherited by every benchmark process whatever job the command line picks.
        Environment.SetEnvironmentVariable("DOTNET_GCLOHThreshold", "0x200000");
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
