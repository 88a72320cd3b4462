using Sorvel;

namespace Praline.Game.Tests.Surface.Support;

/// <summary>Builds grids the way a surface does: resolution from a descriptor, spacing from the extent.</summary>
internal static class GridFixture
{
    public static SorvelGrid Make(int resolutionX, int resolutionZ, float width = 10f, float depth = 10f, bool[]? fixedGrid = null)
    {
        var grid = new SorvelGrid();
        grid.GenerateDataGrids(resolutionX, resolutionZ, fixedGrid ?? new bool[resolutionX * resolutionZ]);
        grid.SetGeometry(width, depth, width / (resolutionX - 1), depth / (resolutionZ - 1));
        return grid;
    }

    /// <summary>Index of ghost cell (gx, gz) in the grid's flat heights.</summary>
    public static int Ghost(SorvelGrid grid, int gx, int gz) => (gx * grid.ResolutionZGhost) + gz;
}
