using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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
        var woke = Vector256.IsHardwareAccelerated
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
            if (Vector256.IsHardwareAccelerated)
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
        ref var vy = ref Unsafe.Add(ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(vertices)), 1);

        var deltaV = Vector256.Create(delta);
        var kV = Vector256.Create(k);
        var dampV = Vector256.Create(damping);
        var bandHi = Vector256.Create(band);
        var bandLo = Vector256.Create(-band);
        var half = Vector256.Create(0.5f);
        var threshold = Vector256.Create(SleepThreshold);
        var byteMask = Vector256.Create(0xFFUL);
        var energyV = Vector256<float>.Zero;
        var wokeV = Vector256<float>.Zero;
        Span<float> tileBuffer = stackalloc float[Tile * Tile];
        ref var tile = ref MemoryMarshal.GetReference(tileBuffer);
        var woke = false;
        var scalarEnergy = 0f;

        var x0 = 0;
        for (; x0 <= rx - Tile; x0 += Tile)
        {
            var z0 = 0;
            for (; z0 <= rz - Tile; z0 += Tile)
            {
                // Eight flags (x0..x0+7) of each of the tile's eight z rows.
                ref var f = ref Unsafe.Add(ref flags, x0 + (z0 * rx));
                var f0 = Unsafe.ReadUnaligned<ulong>(ref f);
                var f1 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref f, rx));
                var f2 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref f, 2 * rx));
                var f3 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref f, 3 * rx));
                var f4 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref f, 4 * rx));
                var f5 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref f, 5 * rx));
                var f6 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref f, 6 * rx));
                var f7 = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref f, 7 * rx));
                var anyFixed = (f0 | f1 | f2 | f3 | f4 | f5 | f6 | f7) != 0;
                var flagsLo = Vector256.Create(f0, f1, f2, f3);
                var flagsHi = Vector256.Create(f4, f5, f6, f7);

                for (var xi = 0; xi < Tile; xi++)
                {
                    var x = x0 + xi;
                    var vi = (nuint)((x * rz) + z0);
                    ref var hRow = ref Unsafe.Add(ref h, ((x + 1) * g) + 1 + z0);
                    var a = Vector256.LoadUnsafe(ref acc, vi);
                    var v = Vector256.LoadUnsafe(ref vel, vi);
                    var hOld = Vector256.LoadUnsafe(ref hRow);

                    var excess = a - Vector256.MinNative(Vector256.MaxNative(a, bandLo), bandHi);
                    v += deltaV * ((kV * (a - excess)) - (dampV * v));
                    v.StoreUnsafe(ref vel, vi);
                    energyV += half * v * v;
                    var hNew = hOld + (excess + (deltaV * v));
                    var accepted = Vector256.Equals(hNew, hNew) & ~Vector256.Equals(hNew, threshold);

                    if (anyFixed)
                    {
                        var shift = xi * 8;
                        var row = Vector256.Narrow(
                            Vector256.ShiftRightLogical(flagsLo, shift) & byteMask,
                            Vector256.ShiftRightLogical(flagsHi, shift) & byteMask);
                        var free = Vector256.Equals(row, Vector256<uint>.Zero).AsSingle();
                        hNew = Vector256.ConditionalSelect(free, hNew, hOld);
                        accepted &= free;
                    }

                    wokeV |= accepted;
                    hNew.StoreUnsafe(ref hRow);
                    hNew.StoreUnsafe(ref tile, (nuint)(xi * Tile));
                }

                // Vertex heights: tile column z goes to the eight vertices x0..x0+7 of row z0 + z.
                for (var zi = 0; zi < Tile; zi++)
                {
                    ref var dst = ref Unsafe.Add(ref vy, (x0 + ((z0 + zi) * rx)) * 3);
                    ref var src = ref Unsafe.Add(ref tile, zi);
                    Unsafe.Add(ref dst, 0) = Unsafe.Add(ref src, 0);
                    Unsafe.Add(ref dst, 3) = Unsafe.Add(ref src, 8);
                    Unsafe.Add(ref dst, 6) = Unsafe.Add(ref src, 16);
                    Unsafe.Add(ref dst, 9) = Unsafe.Add(ref src, 24);
                    Unsafe.Add(ref dst, 12) = Unsafe.Add(ref src, 32);
                    Unsafe.Add(ref dst, 15) = Unsafe.Add(ref src, 40);
                    Unsafe.Add(ref dst, 18) = Unsafe.Add(ref src, 48);
                    Unsafe.Add(ref dst, 21) = Unsafe.Add(ref src, 56);
                }
            }

            if (z0 < rz)
            {
                for (var x = x0; x < x0 + Tile; x++)
                {
                    woke |= UpdateRowScalar(x, z0, rz, delta, k, band, damping, ref scalarEnergy);
                }
            }
        }

        if (x0 < rx)
        {
            woke |= UpdateSamplesScalar(x0, rx, delta, k, band, damping, out var rest);
            scalarEnergy += rest;
        }

        energy = Vector256.Sum(energyV) + scalarEnergy;
        return woke || wokeV != Vector256<float>.Zero;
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
