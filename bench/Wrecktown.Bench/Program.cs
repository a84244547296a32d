using BenchmarkDotNet.Running;

namespace Wrecktown.Bench;

/// <summary>Runs the benchmarks of this assembly chosen on the command line (<c>--filter</c>, <c>--job short</c>, ...).</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
    }
}
