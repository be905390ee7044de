using BenchmarkDotNet.Running;
using Runner.Bench.Report;

namespace Runner.Bench;

public static class Program
{
    /// <summary>`report [--out FILE] [--filter TEXT]` runs every benchmark in a short mode and the paired measurements and writes the performance report; anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "report") return PerformanceReport.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
