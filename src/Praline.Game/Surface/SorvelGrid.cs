using System.Numerics;

namespace Sorvel;

/// <summary>
/// The height field of one liquid surface: heights with a ring of ghost cells, velocities, the
/// per-update neighbour terms, the vertex heights the mesh shows, and the sleep state. Plain data and
/// maths; the surface component owns one and drives it from the physics step.
/// </summary>
/// <remarks>
/// Layout: the 2D grids are flat arrays indexed [x][z] with z running fastest —
/// <c>heights[gx * ResolutionZGhost + gz]</c> in ghost indexing (sample (x, z) is ghost cell
/// (x + 1, z + 1)), <c>velocities[x * ResolutionZ + z]</c>. The fixed flags (shared with the
/// descriptor) and the vertices run the other way, x fastest: index x + z × <see cref="ResolutionX"/>.
/// Invariant: the y of every vertex equals its sample's height (every write goes through
/// <see cref="SetHeight"/>, and <see cref="GenerateDataGrids"/> zeroes both).
/// Main thread only.
/// </remarks>
public sealed partial class SorvelGrid
{
    /// <summary>Energy at or below which the surface falls asleep; also the smallest relative speed that pushes.</summary>
    public const float SleepThreshold = 0.001f;

    internal float[] heights = [];
    internal float[] velocities = [];
    internal float[] accelerations = [];
    internal Vector3[] vertices = [];
    internal bool[] fixedGridRef = [];

    private int _resolutionX = 10;
    private int _resolutionZ = 10;
    private int _resolutionXGhost = 12;
    private int _resolutionZGhost = 12;
    private float _width = 10f;
    private float _depth = 10f;
    private float _sampleSizeX;
    private float _sampleSizeZ;
    private float _cineticEnergy;
    private bool _isAwake;

    /// <summary>Samples along local x.</summary>
    public int ResolutionX => _resolutionX;

    /// <summary>Samples along local z.</summary>
    public int ResolutionZ => _resolutionZ;

    /// <summary><see cref="ResolutionX"/> + 2: the grid with its ghost ring.</summary>
    public int ResolutionXGhost => _resolutionXGhost;

    /// <summary><see cref="ResolutionZ"/> + 2: the grid with its ghost ring.</summary>
    public int ResolutionZGhost => _resolutionZGhost;

    /// <summary>Extent along local x.</summary>
    public float Width => _width;

    /// <summary>Extent along local z.</summary>
    public float Depth => _depth;

    /// <summary>Distance between neighbouring samples along x.</summary>
    public float SampleSizeX => _sampleSizeX;

    /// <summary>Distance between neighbouring samples along z.</summary>
    public float SampleSizeZ => _sampleSizeZ;

    /// <summary>Sum of ½ v² over all samples at the last grid update.</summary>
    public float CineticEnergy => _cineticEnergy;

    /// <summary>Whether the surface is moving and gets updated and redrawn.</summary>
    public bool IsAwake
    {
        get => _isAwake;
        set => _isAwake = value;
    }

    /// <summary>The fixed flags in use (the descriptor's array itself).</summary>
    public bool[] FixedGridRef => fixedGridRef;

    /// <summary>The vertex of sample (x, z) at x + z × <see cref="ResolutionX"/>; y is the sample's height.</summary>
    public Vector3[] Vertices => vertices;

    /// <summary>
    /// Sizes the grid for a resolution and zeroes every height, velocity, neighbour term and vertex.
    /// The energy and the awake flag are kept.
    /// </summary>
    /// <param name="resolutionX">Samples along x, at least 2.</param>
    /// <param name="resolutionZ">Samples along z, at least 2.</param>
    /// <param name="fixedGrid">The descriptor's fixed flags, shared; exactly resolutionX × resolutionZ long (sample x + z × resolutionX).</param>
    public void GenerateDataGrids(int resolutionX, int resolutionZ, bool[] fixedGrid)
    {
        ArgumentNullException.ThrowIfNull(fixedGrid);
        ArgumentOutOfRangeException.ThrowIfLessThan(resolutionX, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(resolutionZ, 2);
        if (fixedGrid.Length != resolutionX * resolutionZ)
        {
            throw new ArgumentException($"The fixed grid holds {fixedGrid.Length} flags; a {resolutionX} x {resolutionZ} grid needs {resolutionX * resolutionZ}.", nameof(fixedGrid));
        }

        _resolutionX = resolutionX;
        _resolutionZ = resolutionZ;
        _resolutionXGhost = resolutionX + 2;
        _resolutionZGhost = resolutionZ + 2;
        fixedGridRef = fixedGrid;
        heights = new float[_resolutionXGhost * _resolutionZGhost];
        velocities = new float[resolutionX * resolutionZ];
        accelerations = new float[resolutionX * resolutionZ];
        vertices = new Vector3[resolutionX * resolutionZ];
    }

    /// <summary>Copies every sample's height into its vertex (after the vertices were rebuilt).</summary>
    public void SyncVertexHeights()
    {
        for (var x = 0; x < _resolutionX; x++)
        {
            for (var z = 0; z < _resolutionZ; z++)
            {
                vertices[x + (z * _resolutionX)].Y = heights[((x + 1) * _resolutionZGhost) + z + 1];
            }
        }
    }

    /// <summary>Sets the extent of the surface and its sample spacing (the mesh generation computes the spacing).</summary>
    public void SetGeometry(float width, float depth, float sampleSizeX, float sampleSizeZ)
    {
        _width = width;
        _depth = depth;
        _sampleSizeX = sampleSizeX;
        _sampleSizeZ = sampleSizeZ;
    }

    /// <summary>Recomputes the awake flag from the energy of the last grid update.</summary>
    public void UpdateAwakeStatus() => _isAwake = _cineticEnergy > SleepThreshold;

    /// <summary>The height of sample (x, z). No range check.</summary>
    public float GetHeight(int sampleX, int sampleZ) => heights[((sampleX + 1) * _resolutionZGhost) + sampleZ + 1];

    /// <summary>The height of ghost cell (gx, gz). No range check.</summary>
    public float GetHeightIncludeGhostCells(int sampleX, int sampleZ) => heights[(sampleX * _resolutionZGhost) + sampleZ];

    /// <summary>The vertical velocity of sample (x, z). No range check.</summary>
    public float GetVelocity(int sampleX, int sampleZ) => velocities[(sampleX * _resolutionZ) + sampleZ];

    /// <summary>
    /// Writes sample (x, z) (adding to it when <paramref name="offset"/>) and its vertex, without any
    /// range or fixed check, and returns the new height.
    /// </summary>
    public float SetHeight(int sampleX, int sampleZ, float height, bool offset)
    {
        ref var h = ref heights[((sampleX + 1) * _resolutionZGhost) + sampleZ + 1];
        h = offset ? h + height : height;
        vertices[sampleX + (sampleZ * _resolutionX)].Y = h;
        return h;
    }

    /// <summary>
    /// Writes sample (x, z) unless it lies outside the grid or is fixed; an accepted write wakes the
    /// surface (a result of exactly <see cref="SleepThreshold"/> or NaN does not).
    /// </summary>
    public void SetHeight_FullCheck(int sampleX, int sampleZ, float height, bool offset)
    {
        if (sampleX < 0 || sampleX >= _resolutionX || sampleZ < 0 || sampleZ >= _resolutionZ
            || fixedGridRef[sampleX + (sampleZ * _resolutionX)])
        {
            return;
        }

        var h = SetHeight(sampleX, sampleZ, height, offset);
        if (h != SleepThreshold && !float.IsNaN(h))
        {
            _isAwake = true;
        }
    }

    /// <summary>The sample at or below a local position, the position first clamped onto the surface.</summary>
    public void GetNearestSample(float posX, float posZ, out int sampleX, out int sampleZ)
    {
        var px = posX < 0f ? 0f : posX > _width ? _width : posX;
        var pz = posZ < 0f ? 0f : posZ > _depth ? _depth : posZ;
        sampleX = (int)MathF.Floor(px / _sampleSizeX);
        sampleZ = (int)MathF.Floor(pz / _sampleSizeZ);
    }

    /// <summary>
    /// The local position of a sample (or, with <paramref name="includeGhostCells"/>, of a cell in
    /// ghost indexing), with its height as y when <paramref name="includeHeight"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The index lies outside its range.</exception>
    public Vector3 GetLocalPositionFromSample(int sampleX, int sampleZ, bool includeHeight, bool includeGhostCells)
    {
        if (includeGhostCells)
        {
            if (sampleX < 0 || sampleX >= _resolutionXGhost || sampleZ < 0 || sampleZ >= _resolutionZGhost)
            {
                throw new ArgumentException("Sample index is out of range (ghost cells) : " + sampleX + " - " + sampleZ);
            }

            var yg = includeHeight ? GetHeightIncludeGhostCells(sampleX, sampleZ) : 0f;
            return new Vector3((_sampleSizeX * sampleX) - _sampleSizeX, yg, (_sampleSizeZ * sampleZ) - _sampleSizeZ);
        }

        if (sampleX < 0 || sampleX >= _resolutionX || sampleZ < 0 || sampleZ >= _resolutionZ)
        {
            throw new ArgumentException("Sample index is out of range : " + sampleX + " - " + sampleZ);
        }

        var y = includeHeight ? GetHeight(sampleX, sampleZ) : 0f;
        return new Vector3(_sampleSizeX * sampleX, y, _sampleSizeZ * sampleZ);
    }

    /// <summary>Whether one grid update moves a wave less than one sample spacing.</summary>
    public bool CheckStabilityCondition(float stepDuration, int substeps, float propagationSpeed) =>
        stepDuration / substeps < MathF.Min(_sampleSizeX, _sampleSizeZ) / propagationSpeed;
}
