using BenchmarkDotNet.Running;

namespace Praline.Benchmarks;

/// <summary>Runs the benchmarks picked on the command line (<c>--filter '*Surface*'</c> and the like).</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
