using System.Numerics;
using Praline.Engine.Physics;
using Praline.Engine.Timing;

namespace Sorvel;

/// <remarks>Sample access, the stability check and the marking of samples covered by scenery.</remarks>
public sealed partial class SorvelSurface
{
    /// <summary>The height of sample (x, z). No range check.</summary>
    public float GetHeight(int sampleX, int sampleZ) => grid.GetHeight(sampleX, sampleZ);

    /// <summary>The height of cell (x, z) in ghost indexing. No range check.</summary>
    public float GetHeightIncludeGhostCells(int sampleX, int sampleZ) => grid.GetHeightIncludeGhostCells(sampleX, sampleZ);

    /// <summary>Writes one sample and its vertex without any check; returns the new height.</summary>
    public float SetHeight(int sampleX, int sampleZ, float height, bool offset) => grid.SetHeight(sampleX, sampleZ, height, offset);

    /// <summary>Writes one free sample inside the grid; an accepted write wakes the surface.</summary>
    public void SetHeight_FullCheck(int sampleX, int sampleZ, float height, bool offset) => grid.SetHeight_FullCheck(sampleX, sampleZ, height, offset);

    /// <summary>The sample at or below a local position, clamped onto the surface.</summary>
    public void GetNearestSample(float posX, float posZ, out int sampleX, out int sampleZ) => grid.GetNearestSample(posX, posZ, out sampleX, out sampleZ);

    /// <summary>The position of a sample (ghost indices with <paramref name="includeGhostCells"/>), local or world.</summary>
    /// <exception cref="ArgumentException">The index lies outside its range.</exception>
    public Vector3 GetPositionFromSample(int sampleX, int sampleZ, bool worldSpace, bool includeHeight, bool includeGhostCells)
    {
        var local = grid.GetLocalPositionFromSample(sampleX, sampleZ, includeHeight, includeGhostCells);
        return worldSpace ? Vector3.Transform(local, Node.LocalToWorld) : local;
    }

    /// <summary>Whether one grid update moves a wave less than one sample spacing.</summary>
    public bool CheckStabilityCondition() => grid.CheckStabilityCondition(Time.fixedDeltaTime, substeps, propagationSpeed);

    /// <summary>
    /// Marks as fixed (in the descriptor) every sample whose small box, reaching twice
    /// <see cref="collisionDetectionHeight"/> above and below the rest plane, overlaps a collider on
    /// <paramref name="layer"/> other than the surface's own.
    /// </summary>
    public void FixCollisions(int layer)
    {
        if (Descriptor is null)
        {
            return;
        }

        var q = Node.Rotation;
        var half = new Vector3(_sampleSizeX * 0.5f, collisionDetectionHeight * 2f, _sampleSizeZ * 0.5f);
        var mask = 1 << layer;
        var needed = Node.Layer == layer ? 1 : 0;
        var found = new List<Collider>();
        for (var x = 0; x < grid.ResolutionX; x++)
        {
            for (var z = 0; z < grid.ResolutionZ; z++)
            {
                var centre = GetPositionFromSample(x, z, true, false, false);
                if (Physics.OverlapBoxNonAlloc(centre, half, found, q, mask) > needed)
                {
                    Descriptor.SetFixed(x, z, true);
                }
            }
        }
    }
}
