/*
 * Covers direct access to the simulation grid: sample positions, height reads and writes, waking,
 * regeneration and the stability check. Heights are stored with a ring of ghost cells around the
 * surface, so interior sample (x, z) is ghost cell (x + 1, z + 1), while vertices have no ring.
 * Height writes must keep both in step. Waking has two sources, a checked write and the energy
 * stored by the last grid update, and the tests separate them.
 */
using System.Numerics;
using Praline.Game.Tests.Surface.Support;
using Sorvel;

namespace Praline.Game.Tests.Surface.Grid;

public class SorvelGridAccessTests
{
    [Fact]
    public void Geometry_50By50Over10_SpacingTenOver49AndGhostRing52()
    {
        var grid = GridFixture.Make(50, 50);

        Assert.Equal(10f / 49f, grid.SampleSizeX);
        Assert.Equal(10f / 49f, grid.SampleSizeZ);
        Assert.Equal(52, grid.ResolutionXGhost);
        Assert.Equal(52, grid.ResolutionZGhost);
        Assert.Equal(52 * 52, grid.heights.Length);
        Assert.Equal(new Vector3(10f, 0f, 10f), grid.GetLocalPositionFromSample(49, 49, false, false));
    }

    /// <summary>
    /// The last argument chooses between replacing and adding: 0.5 is set, then 0.25 is added to
    /// give 0.75. The same value must appear in ghost cell (5, 3) and in vertex 4 + 2 * 5 = 14.
    /// </summary>
    [Fact]
    public void SetHeight_WritesGhostIndexedCellAndVertexAndReturnsNewHeight()
    {
        var grid = GridFixture.Make(5, 3);

        Assert.Equal(0.5f, grid.SetHeight(4, 2, 0.5f, false));
        Assert.Equal(0.75f, grid.SetHeight(4, 2, 0.25f, true));

        Assert.Equal(0.75f, grid.heights[GridFixture.Ghost(grid, 5, 3)]);
        Assert.Equal(0.75f, grid.GetHeightIncludeGhostCells(5, 3));
        Assert.Equal(0.75f, grid.GetHeight(4, 2));
        Assert.Equal(0.75f, grid.Vertices[4 + (2 * 5)].Y);
    }

    /// <summary>
    /// Positions are divided by the spacing of about 0.204 and rounded down: 0.3 gives 1.47 and so
    /// sample 1, and 0.2 gives 0.98 and so sample 0. Positions off the surface end at the nearest
    /// edge sample.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1000f, 0, 49)]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(10f, 10f, 49, 49)]
    [InlineData(5f, 0.3f, 24, 1)]
    [InlineData(0.2f, 0.21f, 0, 1)]
    [InlineData(1e9f, -1e9f, 49, 0)]
    public void GetNearestSample_ClampsOntoTheSurfaceAndFloors(float px, float pz, int x, int z)
    {
        var grid = GridFixture.Make(50, 50);

        grid.GetNearestSample(px, pz, out var sx, out var sz);

        Assert.Equal((x, z), (sx, sz));
    }

    /// <summary>
    /// Ghost (3, 4) and interior (2, 3) name the same cell, which is why the height written through
    /// one is read through the other. Without the height flag, Y stays 0 whatever the cell holds.
    /// </summary>
    [Fact]
    public void GetLocalPositionFromSample_GhostIndices_AreOneSpacingOutside()
    {
        var grid = GridFixture.Make(50, 50);
        grid.heights[GridFixture.Ghost(grid, 0, 0)] = 0.3f;
        grid.SetHeight(2, 3, 0.4f, false);

        Assert.Equal(new Vector3(-grid.SampleSizeX, 0f, -grid.SampleSizeZ), grid.GetLocalPositionFromSample(0, 0, false, true));
        Assert.Equal(new Vector3(-grid.SampleSizeX, 0.3f, -grid.SampleSizeZ), grid.GetLocalPositionFromSample(0, 0, true, true));
        Assert.Equal(0.4f, grid.GetLocalPositionFromSample(3, 4, true, true).Y);
        Assert.Equal(new Vector3(grid.SampleSizeX * 2, 0.4f, grid.SampleSizeZ * 3), grid.GetLocalPositionFromSample(2, 3, true, false));
    }

    /// <summary>
    /// The ghost flag widens the valid range from 0-49 to 0-51 but still starts at 0, so -1 is
    /// refused in both modes.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false, "Sample index is out of range : -1 - 0")]
    [InlineData(50, 3, false, "Sample index is out of range : 50 - 3")]
    [InlineData(0, 50, false, "Sample index is out of range : 0 - 50")]
    [InlineData(52, 0, true, "Sample index is out of range (ghost cells) : 52 - 0")]
    [InlineData(3, -1, true, "Sample index is out of range (ghost cells) : 3 - -1")]
    public void GetLocalPositionFromSample_OutOfRange_RaisesInvalidArgument(int x, int z, bool ghost, string message)
    {
        var grid = GridFixture.Make(50, 50);

        var e = Assert.Throws<ArgumentException>(() => grid.GetLocalPositionFromSample(x, z, false, ghost));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void SetHeight_FullCheck_AcceptedWriteWakesButFixedOrOutsideOrThresholdDoNot()
    {
        var flags = new bool[25];
        flags[2 + (3 * 5)] = true;
        var grid = GridFixture.Make(5, 5, fixedGrid: flags);

        grid.SetHeight_FullCheck(2, 3, 1f, true);
        grid.SetHeight_FullCheck(-1, 0, 1f, true);
        grid.SetHeight_FullCheck(5, 0, 1f, true);
        grid.SetHeight_FullCheck(0, 5, 1f, true);
        // A height exactly at the threshold is stored but does not wake the grid, so the
        // comparison is strict. NaN on the next line does not wake it either.
        grid.SetHeight_FullCheck(1, 1, SorvelGrid.SleepThreshold, false);
        grid.SetHeight_FullCheck(1, 2, float.NaN, false);
        Assert.False(grid.IsAwake);
        Assert.Equal(0f, grid.GetHeight(2, 3));
        Assert.Equal(SorvelGrid.SleepThreshold, grid.GetHeight(1, 1));

        grid.SetHeight_FullCheck(4, 4, 0.2f, true);
        Assert.True(grid.IsAwake);
        Assert.Equal(0.2f, grid.Vertices[24].Y);
    }

    /// <summary>
    /// Recomputing the flag looks only at the energy from the last grid update. A height written
    /// since then does not count until UpdateDataGrid has run, so the order of those two calls
    /// matters.
    /// </summary>
    [Fact]
    public void UpdateAwakeStatus_FollowsStoredEnergyOnly()
    {
        var grid = GridFixture.Make(10, 10);
        grid.UpdateAwakeStatus();
        Assert.False(grid.IsAwake);

        grid.SetHeight_FullCheck(5, 5, 0.5f, false);
        Assert.True(grid.IsAwake);

        // A write between updates sets the flag, but the stored energy is still 0.
        grid.UpdateAwakeStatus();
        Assert.False(grid.IsAwake);

        grid.UpdateDataGrid(0.02f, 6f, 3f, 0f);
        grid.UpdateAwakeStatus();
        Assert.Equal(grid.CineticEnergy > SorvelGrid.SleepThreshold, grid.IsAwake);
    }

    /// <summary>
    /// Regenerating clears heights and velocities but not the last energy, so a grid that was awake
    /// remains awake over a flat surface until its status is updated again.
    /// </summary>
    [Fact]
    public void GenerateDataGrids_ZeroesStateButKeepsEnergyAndAwakeFlag()
    {
        var grid = GridFixture.Make(10, 10);
        grid.SetHeight(5, 5, 2f, false);
        grid.UpdateDataGrid(0.02f, 6f, 3f, 0f);
        var energy = grid.CineticEnergy;

        grid.GenerateDataGrids(12, 8, new bool[96]);

        Assert.Equal(energy, grid.CineticEnergy);
        Assert.True(grid.IsAwake);
        Assert.All(grid.heights, h => Assert.Equal(0f, h));
        Assert.All(grid.velocities, v => Assert.Equal(0f, v));
        Assert.Equal(96, grid.Vertices.Length);
    }

    /// <summary>
    /// Travel per substep is speed * dt / substeps and must stay below the spacing of about 0.204.
    /// At speed 12 one substep covers 0.24 and fails, two cover 0.12 each and pass, as does speed 6
    /// with one.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 12f, false)]
    [InlineData(0.02f, 2, 12f, true)]
    [InlineData(0.02f, 1, 6f, true)]
    public void CheckStabilityCondition_ComparesStepTravelWithSpacing(float dt, int substeps, float speed, bool stable)
    {
        var grid = GridFixture.Make(50, 50);

        Assert.Equal(stable, grid.CheckStabilityCondition(dt, substeps, speed));
    }
}
