/*
 * Checks the time step of the surface grid: its exact arithmetic, its energy figure and the way
 * waves travel and meet the rim. The first test runs the grid beside ReferenceGrid from one random
 * state and demands equal results, so a change to the formula has to be made in both. The others
 * set heights by hand, call UpdateDataGrid a number of times and check a property of the outcome,
 * such as symmetry or energy left. RunBumpToRim and FrontRadius do the longer simulation and the
 * measuring for them.
 */
using Praline.Game.Tests.Surface.Support;
using Sorvel;

namespace Praline.Game.Tests.Surface.Grid;

public class SorvelGridUpdateTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// The sizes include multiples of 8, sizes just above one, and 2 x 2, where every sample
    /// touches the rim. Smoothness runs from 0 to 1, so the split between velocity and direct
    /// height change is met at both ends.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0f, 0.2)]
    [InlineData(3, 17, 0.5f, 0.2)]
    [InlineData(8, 8, 0f, 0.2)]
    [InlineData(9, 13, 1f, 0.2)]
    [InlineData(16, 24, 0.25f, 0.2)]
    [InlineData(33, 8, 0f, 0.2)]
    [InlineData(50, 50, 0f, 0.2)]
    [InlineData(24, 17, 0f, 0.0)]
    public void UpdateDataGrid_RandomStateWithFixedSamples_MatchesPlainSweep(int rx, int rz, float smoothness, double fixedShare)
    {
        // The seed comes from the size, so a failing case repeats with the same numbers.
        var rng = new Random(rx * 1000 + rz);
        var flags = new bool[rx * rz];
        for (var i = 0; i < flags.Length; i++)
        {
            // NextDouble is at least 0, so a share of 0 fixes nothing here; the block below still
            // fixes 64 samples in the 24 x 17 case.
            flags[i] = rng.NextDouble() < fixedShare;
        }

        // Where the sizes allow, one 8 x 8 block all fixed and one all free.
        for (var z = 0; z < 8 && rz >= 16 && rx >= 16; z++)
        {
            for (var x = 0; x < 8; x++)
            {
                flags[x + (z * rx)] = true;
                flags[x + 8 + ((z + 8) * rx)] = false;
            }
        }

        var grid = GridFixture.Make(rx, rz, 7f, 5f, flags);
        var reference = new ReferenceGrid(rx, rz, flags, grid.SampleSizeX, grid.SampleSizeZ);
        for (var gx = 0; gx < rx + 2; gx++)
        {
            for (var gz = 0; gz < rz + 2; gz++)
            {
                var h = (float)(rng.NextDouble() - 0.5);
                // Ghost cells get random values too, because the samples on the rim read them as
                // neighbours.
                grid.heights[GridFixture.Ghost(grid, gx, gz)] = h;
                reference.H[gx, gz] = h;
            }
        }

        for (var x = 0; x < rx; x++)
        {
            for (var z = 0; z < rz; z++)
            {
                var v = (float)(rng.NextDouble() - 0.5) * 4f;
                // Velocities run z fastest (x * rz + z), while flags and Vertices run x fastest (x
                // + z * rx). Mixing the two stays in range but transposes the data.
                grid.velocities[(x * rz) + z] = v;
                reference.V[x, z] = v;
                // The heights are already in the array; passing them through SetHeight as well
                // brings Vertices in line, which matters for fixed samples, since the update does
                // not move them.
                grid.SetHeight(x, z, reference.H[x + 1, z + 1], false);
            }
        }

        // A ghost cell changed in one update is read by the samples only in the next, so a single
        // update would not show the effect of a wrong one on them.
        for (var update = 0; update < 6; update++)
        {
            grid.UpdateDataGrid(Step, 6f, 3f, smoothness);
            reference.Update(Step, 6f, 3f, smoothness);
        }

        for (var gx = 0; gx < rx + 2; gx++)
        {
            for (var gz = 0; gz < rz + 2; gz++)
            {
                // Heights and velocities are compared without tolerance, so even a regrouped sum
                // that rounds differently can fail here.
                Assert.Equal(reference.H[gx, gz], grid.GetHeightIncludeGhostCells(gx, gz));
            }
        }

        for (var x = 0; x < rx; x++)
        {
            for (var z = 0; z < rz; z++)
            {
                Assert.Equal(reference.V[x, z], grid.GetVelocity(x, z));
                Assert.Equal(grid.GetHeight(x, z), grid.Vertices[x + (z * rx)].Y);
            }
        }

        // Energy gets a relative tolerance because the result of a long float sum depends on the
        // order of adding.
        Assert.Equal(reference.Energy, grid.CineticEnergy, reference.Energy * 1e-5f);
        Assert.True(grid.IsAwake);
    }

    [Fact]
    public void UpdateDataGrid_EnergyIsHalfTheSumOfSquaredVelocities()
    {
        var grid = GridFixture.Make(20, 12);
        grid.SetHeight(7, 5, 0.3f, false);
        grid.SetHeight(12, 2, -0.2f, false);
        grid.UpdateDataGrid(Step, 6f, 3f, 0f);
        grid.UpdateDataGrid(Step, 6f, 3f, 0f);

        var expected = 0.0;
        for (var x = 0; x < 20; x++)
        {
            for (var z = 0; z < 12; z++)
            {
                expected += 0.5 * grid.GetVelocity(x, z) * grid.GetVelocity(x, z);
            }
        }

        // Rules out a grid that never moved, for which 0 would equal 0 below.
        Assert.True(expected > 0.001);
        Assert.Equal(expected, grid.CineticEnergy, expected * 1e-5);
    }

    [Fact]
    public void UpdateDataGrid_WaveSmoothnessOne_AddsNeighbourTermToHeightAndOnlyDecaysVelocity()
    {
        var grid = GridFixture.Make(6, 5);
        var rng = new Random(5);
        // Two larger than the grid each way, as it holds the ghost cells: sample (x, z) is at [x +
        // 1, z + 1].
        var before = new float[8, 7];
        for (var x = 0; x < 6; x++)
        {
            for (var z = 0; z < 5; z++)
            {
                grid.SetHeight(x, z, (float)rng.NextDouble(), false);
                grid.velocities[(x * 5) + z] = (float)rng.NextDouble() - 0.5f;
            }
        }

        for (var gx = 0; gx < 8; gx++)
        {
            for (var gz = 0; gz < 7; gz++)
            {
                before[gx, gz] = grid.GetHeightIncludeGhostCells(gx, gz);
            }
        }

        // The update changes velocities in place, so the starting values need a copy.
        var v0 = (float[])grid.velocities.Clone();
        grid.UpdateDataGrid(Step, 6f, 3f, 1f);

        for (var x = 0; x < 6; x++)
        {
            for (var z = 0; z < 5; z++)
            {
                // Smoothness 1 leaves no band, so the whole neighbour term goes to the height and
                // velocity only decays, by 1 - 0.02 * 3 = 0.94.
                var v = v0[(x * 5) + z] * (1 - (Step * 3f));
                // Height plus (mean minus height) is just the mean of the four old neighbours, so
                // the sample's own old height drops out.
                var mean = (before[x, z + 1] + before[x + 2, z + 1] + before[x + 1, z] + before[x + 1, z + 2]) / 4f;
                Assert.Equal(v, grid.GetVelocity(x, z), 1e-6f);
                Assert.Equal(mean + (Step * v), grid.GetHeight(x, z), 1e-5f);
            }
        }
    }

    [Fact]
    public void UpdateDataGrid_BumpInTheMiddle_SpreadsAsRings()
    {
        const int n = 61;
        const int c = n / 2;
        var grid = GridFixture.Make(n, n, 15f, 15f);
        grid.SetHeight(c, c, 0.05f, false);
        // A change spreads by one sample per update, so 25 updates cannot reach the rim, 30
        // samples away, and no reflection blurs the picture.
        for (var i = 0; i < 25; i++)
        {
            grid.UpdateDataGrid(Step, 6f, 0f, 0f);
        }

        // Mirror and diagonal symmetry: the disturbance has no preferred direction.
        for (var i = 0; i < 20; i++)
        {
            for (var j = 0; j < 20; j++)
            {
                var h = grid.GetHeight(c + i, c + j);
                Assert.Equal(h, grid.GetHeight(c - i, c + j), 1e-6f);
                Assert.Equal(h, grid.GetHeight(c + i, c - j), 1e-6f);
                Assert.Equal(h, grid.GetHeight(c + j, c + i), 1e-6f);
            }
        }

        // The front has gone as far along the diagonal as along the axes: a ring, not a cross.
        var axis = FrontRadius(grid, c, 1, 0);
        var diagonal = FrontRadius(grid, c, 1, 1);
        Assert.InRange(axis, 4f, 25f);
        Assert.InRange(diagonal / axis, 0.8f, 1.2f);
    }

    [Fact]
    public void UpdateDataGrid_FreeRim_LetsWavesLeaveButFixedRimReflectsThem()
    {
        // Damping is 0 in both runs, so the rim accounts for the difference in energy.
        var open = RunBumpToRim(fixBorders: false, out _);
        var closed = RunBumpToRim(fixBorders: true, out var rimHeights);

        Assert.True(open < closed * 0.15f, $"energy left in the open grid {open}, in the closed one {closed}");
        Assert.All(rimHeights, h => Assert.Equal(0f, h));
    }

    [Fact]
    public void UpdateDataGrid_NoSpacing_DoesNothing()
    {
        // Without SetGeometry the grid has no sample spacing, and the wave factor divides by it;
        // the update must leave the height at 1 rather than spread infinities.
        var grid = new SorvelGrid();
        grid.GenerateDataGrids(4, 4, new bool[16]);
        grid.SetHeight(1, 1, 1f, false);
        grid.UpdateDataGrid(Step, 6f, 3f, 0f);

        Assert.Equal(1f, grid.GetHeight(1, 1));
        Assert.Equal(0f, grid.CineticEnergy);
    }

    // Returns the kinetic energy left in the grid.
    private static float RunBumpToRim(bool fixBorders, out List<float> rimHeights)
    {
        const int n = 41;
        var descriptor = Descriptor.SorvelDescriptorTests.Enabled(n, n);
        if (fixBorders)
        {
            descriptor.FixBorders();
        }

        var grid = GridFixture.Make(n, n, 10f, 10f, descriptor.FixedGridRef);
        for (var x = 0; x < n; x++)
        {
            for (var z = 0; z < n; z++)
            {
                var r2 = ((x - 20) * (x - 20)) + ((z - 20) * (z - 20));
                // With a fixed rim the checked setter has to skip it: at the middle of a side r2
                // is 400 and the bump is tiny but not 0, while the test demands exactly 0 there.
                grid.SetHeight_FullCheck(x, z, 0.02f * MathF.Exp(-r2 / 8f), false);
            }
        }

        // The grid carries waves at c / 2 (the neighbour term is a quarter of the Laplacian times the
        // spacing squared), 3 units per second here: 150 updates take the front to the rim, 5 units
        // away, and, if it bounces, most of the way back.
        for (var i = 0; i < 150; i++)
        {
            grid.UpdateDataGrid(Step, 6f, 0f, 0f);
        }

        rimHeights = [];
        for (var x = 0; x < n; x++)
        {
            for (var z = 0; z < n; z++)
            {
                if (x == 0 || z == 0 || x == n - 1 || z == n - 1)
                {
                    rimHeights.Add(grid.GetHeight(x, z));
                }
            }
        }

        return grid.CineticEnergy;
    }

    private static float FrontRadius(SorvelGrid grid, int centre, int stepX, int stepZ)
    {
        var peak = 0f;
        for (var x = 0; x < grid.ResolutionX; x++)
        {
            for (var z = 0; z < grid.ResolutionZ; z++)
            {
                peak = MathF.Max(peak, MathF.Abs(grid.GetHeight(x, z)));
            }
        }

        var last = 0;
        // Goes out to the rim and keeps the farthest sample above a tenth of the peak. It must not
        // stop at the first low one, because a wave crosses zero behind its front.
        for (var i = 1; centre + (i * stepX) < grid.ResolutionX && centre + (i * stepZ) < grid.ResolutionZ; i++)
        {
            if (MathF.Abs(grid.GetHeight(centre + (i * stepX), centre + (i * stepZ))) > peak * 0.1f)
            {
                last = i;
            }
        }

        // In units of samples: a diagonal step is about 1.414 long, so 4 steps give 5.66,
        // comparable with the axis.
        return last * MathF.Sqrt((stepX * stepX) + (stepZ * stepZ));
    }
}
