using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Sorvel;

/// <remarks>
/// The grid update is the hot path (up to 65,536 samples, several times per physics step), so it
/// runs on refs without bounds checks and in 8-wide vectors.
/// <para>
/// The update pass is defined as one in-place sweep over the ghost grid, x outer, z inner. Inner
/// samples read nothing but their own state, so they may go in any order; only the ghost cells
/// depend on the sweep, through whether their inner neighbour was already updated: the ghosts of
/// row x = 0 and of column z = 0 see it before the update, those of the last row and last column
/// after it. The pass is therefore split into those ghosts, then all inner samples, then the rest of
/// the ring, which gives the same numbers as the sweep.
/// </para>
/// <para>
/// Inner samples go in tiles of 8 x-rows by 8 z-samples: the heights and velocities run along z,
/// but the fixed flags and vertices run along x, and a tile reads eight flags of one z at once and
/// writes the vertex heights of eight neighbouring vertices together. A tile without fixed samples
/// (the common case) skips the mask. The per-sample arithmetic is the same as the scalar form, in
/// the same order, so both paths agree bit for bit; only the energy is summed in another order.
/// </para>
/// </remarks>
public sealed partial class SorvelGrid
{
    private const int Tile = 8;

    /// <summary>
    /// One grid update: neighbour terms, then velocities, heights and the open border.
    /// </summary>
    /// <param name="delta">Duration of one update: the physics step divided by the substeps.</param>
    /// <param name="propagationSpeed">Wave speed c, local units per second.</param>
    /// <param name="damping">Velocity damping rate d, per second.</param>
    /// <param name="waveSmoothness">0 to 1: the share of the neighbour term that goes straight into the height.</param>
    public void UpdateDataGrid(float delta, float propagationSpeed, float damping, float waveSmoothness)
    {
        var sx = _sampleSizeX;
        var sz = _sampleSizeZ;

        // Without a spacing (no mesh was generated) there is no wave equation to step.
        if (!(sx > 0f) || !(sz > 0f))
        {
            return;
        }

        _cineticEnergy = 0f;
        var c = propagationSpeed;
        var k = c * c / (sx * sz);
        var band = (1f - waveSmoothness) * MathF.Min(sx, sz);
        var dc = delta * c;

        ComputeAccelerations();
        UpdateLeadingGhosts(dc, sx, sz);
        var woke = Avx2.IsSupported
            ? UpdateSamplesVector(delta, k, band, damping, out var energy)
            : UpdateSamplesScalar(0, _resolutionX, delta, k, band, damping, out energy);
        UpdateTrailingGhosts(dc, sx, sz);

        _cineticEnergy = energy;
        if (woke)
        {
            _isAwake = true;
        }
    }

    private void ComputeAccelerations()
    {
        var rx = _resolutionX;
        var rz = _resolutionZ;
        var g = _resolutionZGhost;
        ref var h = ref MemoryMarshal.GetArrayDataReference(heights);
        ref var acc = ref MemoryMarshal.GetArrayDataReference(accelerations);
        var quarter = Vector256.Create(0.25f);

        for (var x = 0; x < rx; x++)
        {
            ref var h0 = ref Unsafe.Add(ref h, ((x + 1) * g) + 1);
            ref var hm = ref Unsafe.Subtract(ref h0, g);
            ref var hp = ref Unsafe.Add(ref h0, g);
            ref var hl = ref Unsafe.Subtract(ref h0, 1);
            ref var hr = ref Unsafe.Add(ref h0, 1);
            ref var ax = ref Unsafe.Add(ref acc, x * rz);
            nuint z = 0;
            if (Avx2.IsSupported)
            {
                for (; (int)z <= rz - Tile; z += Tile)
                {
                    var sum = Vector256.LoadUnsafe(ref hm, z) + Vector256.LoadUnsafe(ref hp, z)
                        + Vector256.LoadUnsafe(ref hl, z) + Vector256.LoadUnsafe(ref hr, z);
                    ((sum * quarter) - Vector256.LoadUnsafe(ref h0, z)).StoreUnsafe(ref ax, z);
                }
            }

            for (; (int)z < rz; z++)
            {
                var sum = Unsafe.Add(ref hm, z) + Unsafe.Add(ref hp, z) + Unsafe.Add(ref hl, z) + Unsafe.Add(ref hr, z);
                Unsafe.Add(ref ax, z) = (sum * 0.25f) - Unsafe.Add(ref h0, z);
            }
        }
    }

    // Ghost cells whose inner neighbour the sweep has not reached yet: all of row 0, and the z = 0
    // column of the inner rows.
    private void UpdateLeadingGhosts(float dc, float sx, float sz)
    {
        var rx = _resolutionX;
        var rz = _resolutionZ;
        var g = _resolutionZGhost;
        var h = heights;
        for (var gz = 0; gz < g; gz++)
        {
            var dz = gz == 0 ? 1 : gz == rz + 1 ? -1 : 0;
            var d = dz != 0 ? sz : sx;
            h[gz] = ((dc * h[g + gz + dz]) + (d * h[gz])) / (dc + d);
        }

        for (var gx = 1; gx <= rx; gx++)
        {
            var i = gx * g;
            h[i] = ((dc * h[i + 1]) + (sz * h[i])) / (dc + sz);
        }
    }

    // Ghost cells whose inner neighbour the sweep has already updated: the last column of the inner
    // rows, and all of the last row.
    private void UpdateTrailingGhosts(float dc, float sx, float sz)
    {
        var rx = _resolutionX;
        var rz = _resolutionZ;
        var g = _resolutionZGhost;
        var h = heights;
        for (var gx = 1; gx <= rx; gx++)
        {
            var i = (gx * g) + rz + 1;
            h[i] = ((dc * h[i - 1]) + (sz * h[i])) / (dc + sz);
        }

        var last = (rx + 1) * g;
        for (var gz = 0; gz < g; gz++)
        {
            var dz = gz == 0 ? 1 : gz == rz + 1 ? -1 : 0;
            var d = dz != 0 ? sz : sx;
            h[last + gz] = ((dc * h[last - g + gz + dz]) + (d * h[last + gz])) / (dc + d);
        }
    }

    private bool UpdateSamplesVector(float delta, float k, float band, float damping, out float energy)
    {
        var rx = _resolutionX;
        var rz = _resolutionZ;
        var g = _resolutionZGhost;
        ref var h = ref MemoryMarshal.GetArrayDataReference(heights);
        ref var vel = ref MemoryMarshal.GetArrayDataReference(velocities);
        ref var acc = ref MemoryMarshal.GetArrayDataReference(accelerations);
        ref var flags = ref Unsafe.As<bool, byte>(ref MemoryMarshal.GetArrayDataReference(fixedGridRef));
        ref var verts = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(vertices));
        var constants = new TileConstants(delta, k, damping, band);
        var sums = default(TileSums);
        Span<float> tileBuffer = stackalloc float[Tile * Tile];
        ref var tile = ref MemoryMarshal.GetReference(tileBuffer);

        // z tiles outer, x tiles inner: the vertex rows and flag rows (x fastest) are then written
        // and read front to back, while the grids (z fastest) stay within a few cache lines per row.
        var xTiles = rx - (rx % Tile);
        var zTiles = rz - (rz % Tile);
        for (var z0 = 0; z0 < zTiles; z0 += Tile)
        {
            for (var x0 = 0; x0 < xTiles; x0 += Tile)
            {
                var vi = (x0 * rz) + z0;
                UpdateTile(
                    ref Unsafe.Add(ref acc, vi),
                    ref Unsafe.Add(ref vel, vi),
                    ref Unsafe.Add(ref h, ((x0 + 1) * g) + 1 + z0),
                    rz,
                    g,
                    ref Unsafe.Add(ref flags, x0 + (z0 * rx)),
                    rx,
                    ref tile,
                    in constants,
                    ref sums);

                // Vertex heights: tile column z goes to the eight vertices x0..x0+7 of row z0 + z.
                WriteTileVertices(ref tile, ref Unsafe.Add(ref verts, (x0 + (z0 * rx)) * 3), rx * 3);
            }
        }

        var woke = false;
        var scalarEnergy = 0f;
        for (var x = 0; x < xTiles && zTiles < rz; x++)
        {
            woke |= UpdateRowScalar(x, zTiles, rz, delta, k, band, damping, ref scalarEnergy);
        }

        if (xTiles < rx)
        {
            woke |= UpdateSamplesScalar(xTiles, rx, delta, k, band, damping, out var rest);
            scalarEnergy += rest;
        }

        energy = Vector256.Sum(sums.Energy) + scalarEnergy;
        return woke || sums.Woke != Vector256<float>.Zero;
    }

    // One tile: 8 rows of x (grid stride rz, ghost stride g) by 8 lanes of z. Its own method so the
    // constants and sums stay in registers across the row loop; the new heights also go to the tile
    // buffer, row by row, for the vertex write.
    private static void UpdateTile(
        ref float acc,
        ref float vel,
        ref float h,
        int rz,
        int g,
        ref byte flags,
        int rx,
        ref float tile,
        in TileConstants c,
        ref TileSums sums)
    {
        // Eight flags (x .. x + 7) of each of the tile's eight z rows.
        var f0 = Unsafe.ReadUnaligned<ulong>(ref flags);
        var f1 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref flags, rx));
        var f2 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref flags, 2 * rx));
        var f3 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref flags, 3 * rx));
        var f4 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref flags, 4 * rx));
        var f5 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref flags, 5 * rx));
        var f6 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref flags, 6 * rx));
        var f7 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref flags, 7 * rx));
        var delta = c.Delta;
        var k = c.K;
        var damping = c.Damping;
        var bandHi = c.BandHigh;
        var bandLo = c.BandLow;
        var threshold = c.Threshold;
        var energy = sums.Energy;
        var woke = sums.Woke;

        if ((f0 | f1 | f2 | f3 | f4 | f5 | f6 | f7) == 0)
        {
            for (var xi = 0; xi < Tile; xi++)
            {
                var gridRow = (nuint)(xi * rz);
                ref var hRow = ref Unsafe.Add(ref h, xi * g);
                var a = Vector256.LoadUnsafe(ref acc, gridRow);
                var v = Vector256.LoadUnsafe(ref vel, gridRow);
                var excess = a - Vector256.MinNative(Vector256.MaxNative(a, bandLo), bandHi);
                v += delta * ((k * (a - excess)) - (damping * v));
                v.StoreUnsafe(ref vel, gridRow);
                energy += c.Half * v * v;
                var hNew = Vector256.LoadUnsafe(ref hRow) + (excess + (delta * v));
                woke |= Accepted(hNew, threshold);
                hNew.StoreUnsafe(ref hRow);
                hNew.StoreUnsafe(ref tile, (nuint)(xi * Tile));
            }
        }
        else
        {
            var flagsLo = Vector256.Create(f0, f1, f2, f3);
            var flagsHi = Vector256.Create(f4, f5, f6, f7);
            var byteMask = Vector256.Create(0xFFUL);
            for (var xi = 0; xi < Tile; xi++)
            {
                var gridRow = (nuint)(xi * rz);
                ref var hRow = ref Unsafe.Add(ref h, xi * g);
                var a = Vector256.LoadUnsafe(ref acc, gridRow);
                var v = Vector256.LoadUnsafe(ref vel, gridRow);
                var hOld = Vector256.LoadUnsafe(ref hRow);
                var excess = a - Vector256.MinNative(Vector256.MaxNative(a, bandLo), bandHi);
                v += delta * ((k * (a - excess)) - (damping * v));
                v.StoreUnsafe(ref vel, gridRow);
                energy += c.Half * v * v;

                // Byte xi of each z row's flags: this x row's mask, one lane per z.
                var shift = xi * 8;
                var row = Vector256.Narrow(
                    Vector256.ShiftRightLogical(flagsLo, shift) & byteMask,
                    Vector256.ShiftRightLogical(flagsHi, shift) & byteMask);
                var free = Vector256.Equals(row, Vector256<uint>.Zero).AsSingle();
                var hNew = Vector256.ConditionalSelect(free, hOld + (excess + (delta * v)), hOld);
                woke |= Accepted(hNew, threshold) & free;
                hNew.StoreUnsafe(ref hRow);
                hNew.StoreUnsafe(ref tile, (nuint)(xi * Tile));
            }
        }

        sums.Energy = energy;
        sums.Woke = woke;
    }

    // Lanes whose new height wakes the surface: a number, and not exactly the sleep threshold.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Accepted(Vector256<float> h, Vector256<float> threshold) =>
        Avx.IsSupported
            ? Avx.Compare(h, threshold, FloatComparisonMode.OrderedNotEqualNonSignaling)
            : Vector256.Equals(h, h) & ~Vector256.Equals(h, threshold);

    private readonly struct TileConstants(float delta, float k, float damping, float band)
    {
        public readonly Vector256<float> Delta = Vector256.Create(delta);
        public readonly Vector256<float> K = Vector256.Create(k);
        public readonly Vector256<float> Damping = Vector256.Create(damping);
        public readonly Vector256<float> BandHigh = Vector256.Create(band);
        public readonly Vector256<float> BandLow = Vector256.Create(-band);
        public readonly Vector256<float> Half = Vector256.Create(0.5f);
        public readonly Vector256<float> Threshold = Vector256.Create(SleepThreshold);
    }

    private struct TileSums
    {
        public Vector256<float> Energy;
        public Vector256<float> Woke;
    }

    private bool UpdateSamplesScalar(int fromX, int toX, float delta, float k, float band, float damping, out float energy)
    {
        energy = 0f;
        var woke = false;
        for (var x = fromX; x < toX; x++)
        {
            woke |= UpdateRowScalar(x, 0, _resolutionZ, delta, k, band, damping, ref energy);
        }

        return woke;
    }

    private bool UpdateRowScalar(int x, int fromZ, int toZ, float delta, float k, float band, float damping, ref float energy)
    {
        var rx = _resolutionX;
        var rz = _resolutionZ;
        ref var hRow = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(heights), ((x + 1) * _resolutionZGhost) + 1);
        ref var vRow = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(velocities), x * rz);
        ref var aRow = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(accelerations), x * rz);
        ref var flags = ref MemoryMarshal.GetArrayDataReference(fixedGridRef);
        ref var verts = ref MemoryMarshal.GetArrayDataReference(vertices);
        var woke = false;
        for (var z = fromZ; z < toZ; z++)
        {
            var a = Unsafe.Add(ref aRow, z);
            var excess = a > band ? a - band : a < -band ? a + band : 0f;
            ref var v = ref Unsafe.Add(ref vRow, z);
            v += delta * ((k * (a - excess)) - (damping * v));
            energy += 0.5f * v * v;
            var d = x + (z * rx);
            if (Unsafe.Add(ref flags, d))
            {
                continue;
            }

            ref var hz = ref Unsafe.Add(ref hRow, z);
            hz += excess + (delta * v);
            Unsafe.Add(ref verts, d).Y = hz;
            if (hz != SleepThreshold && !float.IsNaN(hz))
            {
                woke = true;
            }
        }

        return woke;
    }
}
