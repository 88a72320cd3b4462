/*
 * Pins down the descriptor's rules for resolution and fixed flags, mostly without a surface or
 * game loop. Flags form one flat array in which sample (x, z) is at x + z * ResolutionX. Resizing
 * replaces that array, while the flag setters write into the existing one, and whoever shares the
 * array depends on this difference. Tests that expect log lines create a headless host first so
 * that the lines are captured.
 */
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Sorvel;

namespace Praline.Game.Tests.Surface.Descriptor;

public class SorvelDescriptorTests
{
    /// <summary>
    /// DataAsset.Create already yields an enabled 50 by 50 descriptor, so SetResolution is called
    /// only for other sizes. Default-sized tests therefore start with the array made on enabling.
    /// The storage tests use this helper too.
    /// </summary>
    internal static SorvelDescriptor Enabled(int resolutionX = 50, int resolutionZ = 50)
    {
        var descriptor = DataAsset.Create<SorvelDescriptor>();
        if (resolutionX != 50 || resolutionZ != 50)
        {
            descriptor.SetResolution(resolutionX, resolutionZ);
        }

        return descriptor;
    }

    /// <summary>
    /// The constructor alone leaves the descriptor without a grid. It is creation through DataAsset
    /// that allocates the 2500 free flags.
    /// </summary>
    [Fact]
    public void Create_NewDescriptor_Is50By50AllFreeAndInitialized()
    {
        var raw = new SorvelDescriptor();
        Assert.False(raw.IsInitialized);
        Assert.Null(raw.FixedGridRef);

        var descriptor = Enabled();
        Assert.True(descriptor.IsInitialized);
        Assert.Equal(256, descriptor.MaxResolution);
        Assert.Equal((50, 50), (descriptor.ResolutionX, descriptor.ResolutionZ));
        Assert.Equal(2500, descriptor.FixedGridRef!.Length);
        Assert.DoesNotContain(true, descriptor.FixedGridRef);
        Assert.Equal(Praline.Engine.Mathematics.Color.White, descriptor.defaultColor);
        Assert.Equal(Praline.Engine.Mathematics.Color.Black, descriptor.fixedColor);
    }

    /// <summary>
    /// Both axes are clamped to 2-256 independently but reported in one line: (1, 300) becomes (2,
    /// 256) with a single error, although both values were out of range.
    /// </summary>
    [Theory]
    [InlineData(1, 300, 2, 256)]
    [InlineData(0, 10, 2, 10)]
    [InlineData(257, 1, 256, 2)]
    public void SetResolution_OutOfRange_ClampsBothWithOneErrorLine(int x, int z, int expectedX, int expectedZ)
    {
        using var host = new HeadlessHost().Expect("Sorvel - ");
        var descriptor = Enabled();

        descriptor.SetResolution(x, z);

        Assert.Equal((expectedX, expectedZ), (descriptor.ResolutionX, descriptor.ResolutionZ));
        Assert.Equal(expectedX * expectedZ, descriptor.FixedGridRef!.Length);
        Assert.Equal(["Sorvel - Descriptor resolution cannot be out of the range (2-256). Clamping."], host.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Flags follow their coordinates, not their index: (10, 20) moves from 1010 to 1210 as the row
    /// width grows from 50 to 60. Sample (3, 45) is dropped because only rows 0 to 39 remain.
    /// </summary>
    [Fact]
    public void SetResolution_GrowXShrinkZ_KeepsFlagsThatStillFitAndStartsNewSamplesFree()
    {
        var descriptor = Enabled();
        descriptor.SetFixed(10, 20, true);
        descriptor.SetFixed(49, 39, true);
        descriptor.SetFixed(3, 45, true);
        var previous = descriptor.FixedGridRef!;

        descriptor.SetResolution(60, 40);

        var grid = descriptor.FixedGridRef!;
        Assert.NotSame(previous, grid);
        Assert.Equal(2400, grid.Length);
        // Turns flat indices back into coordinates using the new row width. Scanning by index
        // gives row order, which the expected list follows.
        var fixedOnes = Enumerable.Range(0, grid.Length).Where(i => grid[i]).Select(i => (i % 60, i / 60)).ToList();
        Assert.Equal([(10, 20), (49, 39)], fixedOnes);

        // Whoever still holds the previous array keeps reading it.
        Assert.True(previous[10 + (20 * 50)]);
        Assert.True(previous[3 + (45 * 50)]);
    }

    /// <summary>
    /// There is no shortcut for an unchanged size, so a caller may rely on SetResolution to produce
    /// a fresh array with the same flags.
    /// </summary>
    [Fact]
    public void SetResolution_SameResolution_StillRebuildsTheArray()
    {
        var descriptor = Enabled();
        descriptor.SetFixed(4, 4, true);
        var previous = descriptor.FixedGridRef;

        descriptor.SetResolution(50, 50);

        Assert.NotSame(previous, descriptor.FixedGridRef);
        Assert.True(descriptor.IsFixed(4, 4));
    }

    /// <summary>
    /// None of these writes is stored, but the warning depends on the row: z of -1 or 49 stays
    /// quiet, even with x out of range, while rows 5 and 10 warn.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, true)]
    [InlineData(50, 10, true)]
    [InlineData(0, -1, false)]
    [InlineData(50, 49, false)]
    [InlineData(-3, 49, false)]
    public void SetFixed_OutsideTheGrid_StoresNothingAndWarnsOffTheBorderLines(int x, int z, bool warns)
    {
        using var host = new HeadlessHost().Expect("Sorvel - ");
        var descriptor = Enabled();

        descriptor.SetFixed(x, z, true);

        Assert.DoesNotContain(true, descriptor.FixedGridRef!);
        var expected = warns ? new[] { $"Sorvel - Cannot set the fixed status to the given sample. It is out of bounds. {x} - {z}" } : [];
        Assert.Equal(expected, host.Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// On a 7 by 3 grid, (5, 2) maps to 5 + 2 * 7 = 19. The unequal sides expose a formula that
    /// multiplies by the wrong resolution.
    /// </summary>
    [Fact]
    public void SetFixed_InsideTheGrid_StoresAtXPlusZTimesResolutionX()
    {
        var descriptor = Enabled(7, 3);
        descriptor.SetFixed(5, 2, true);

        Assert.True(descriptor.FixedGridRef![5 + (2 * 7)]);
        Assert.True(descriptor.IsFixed(5, 2));
        Assert.Single(descriptor.FixedGridRef, f => f);
    }

    /// <summary>
    /// Treating an outside sample as fixed means a caller that ignores the warning sees it as
    /// immovable.
    /// </summary>
    [Fact]
    public void IsFixed_OutsideTheGrid_WarnsAndCountsAsFixed()
    {
        using var host = new HeadlessHost().Expect("Sorvel - ");
        var descriptor = Enabled();

        Assert.True(descriptor.IsFixed(50, 0));
        Assert.Equal(["Sorvel - Cannot get the fixed status to the given sample. It is out of bounds. 50 - 0"], host.Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The rim of a 50 by 50 grid holds 4 * 50 - 4 = 196 samples, as corners count once. The extra
    /// one is the inner flag set beforehand, which must survive.
    /// </summary>
    [Fact]
    public void FixBorders_SetsTheRimOnlyAndKeepsInnerFlags()
    {
        var descriptor = Enabled();
        descriptor.SetFixed(20, 30, true);

        descriptor.FixBorders();

        var grid = descriptor.FixedGridRef!;
        Assert.Equal(196 + 1, grid.Count(f => f));
        for (var z = 0; z < 50; z++)
        {
            for (var x = 0; x < 50; x++)
            {
                var rim = x == 0 || z == 0 || x == 49 || z == 49;
                Assert.Equal(rim || (x, z) == (20, 30), descriptor.IsFixed(x, z));
            }
        }
    }

    /// <summary>
    /// The array object must stay the same, since a surface holding it would otherwise miss the
    /// change.
    /// </summary>
    [Fact]
    public void SetAllFixStatus_SetsEveryFlagInPlace()
    {
        var descriptor = Enabled(9, 4);
        var grid = descriptor.FixedGridRef!;

        descriptor.SetAllFixStatus(true);
        Assert.Same(grid, descriptor.FixedGridRef);
        Assert.All(grid, Assert.True);

        descriptor.SetAllFixStatus(false);
        Assert.All(grid, Assert.False);
    }
}
