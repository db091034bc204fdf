using BenchmarkDotNet.Running;

namespace Plunge.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Plunge.Bench -- --filter '*Math*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
