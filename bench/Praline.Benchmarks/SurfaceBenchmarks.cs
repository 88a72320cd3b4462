using BenchmarkDotNet.Attributes;
using Sorvel;

namespace Praline.Benchmarks;

/// <summary>
/// The liquid surface's grid update, reported per sample (each benchmark counts one operation per
/// sample), so the numbers read directly against the C reference of tools/surface-ref, which prints
/// ns/sample/update for the same arithmetic.
/// </summary>
[MemoryDiagnoser]
public class SurfaceBenchmarks
{
    private const int Small = 50;
    private const int Large = 256;

    private SorvelGrid small = null!;
    private SorvelGrid large = null!;
    private int updates;

    /// <summary>Two awake grids with a bump in the middle, set up like the reference (c = 1, 10 x 10 units).</summary>
    [GlobalSetup]
    public void Setup()
    {
        small = MakeGrid(Small);
        large = MakeGrid(Large);
    }

    /// <summary>One grid update of a 50 x 50 surface, per sample.</summary>
    [Benchmark(OperationsPerInvoke = Small * Small)]
    public void Update50x50() => Step(small, Small);

    /// <summary>One grid update of a 256 x 256 surface, per sample.</summary>
    [Benchmark(OperationsPerInvoke = Large * Large)]
    public void Update256x256() => Step(large, Large);

    private void Step(SorvelGrid grid, int resolution)
    {
        // Keep waves running, as the reference does, so the numbers never drift into a still grid.
        if (++updates % 500 == 0)
        {
            grid.SetHeight(resolution / 2, resolution / 2, 1f, true);
        }

        grid.UpdateDataGrid(0.02f, 1f, 3f, 0f);
    }

    private static SorvelGrid MakeGrid(int resolution)
    {
        var grid = new SorvelGrid();
        grid.GenerateDataGrids(resolution, resolution, new bool[resolution * resolution]);
        var spacing = 10f / (resolution - 1);
        grid.SetGeometry(10f, 10f, spacing, spacing);
        grid.SetHeight(resolution / 2, resolution / 2, 1f, false);
        return grid;
    }
}
