using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Sorvel;

/// <remarks>
/// The vertex side of a tile: its heights run along z, the vertices along x, so the tile is
/// transposed before the heights go into the vertices' y.
/// </remarks>
public sealed partial class SorvelGrid
{
    // Writes the tile's heights (8 rows of x, 8 lanes of z) into the y of the vertices: row z of
    // the tile is 8 vertices in a row, 24 floats. With AVX2 the tile is transposed in registers and
    // the y values blended into three whole vectors per row; otherwise one float at a time.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteTileVertices(ref float tile, ref float vertexRow, int rowStride)
    {
        if (Avx2.IsSupported)
        {
            var r0 = Vector256.LoadUnsafe(ref tile, 0);
            var r1 = Vector256.LoadUnsafe(ref tile, 8);
            var r2 = Vector256.LoadUnsafe(ref tile, 16);
            var r3 = Vector256.LoadUnsafe(ref tile, 24);
            var r4 = Vector256.LoadUnsafe(ref tile, 32);
            var r5 = Vector256.LoadUnsafe(ref tile, 40);
            var r6 = Vector256.LoadUnsafe(ref tile, 48);
            var r7 = Vector256.LoadUnsafe(ref tile, 56);
            var t0 = Avx.UnpackLow(r0, r1);
            var t1 = Avx.UnpackHigh(r0, r1);
            var t2 = Avx.UnpackLow(r2, r3);
            var t3 = Avx.UnpackHigh(r2, r3);
            var t4 = Avx.UnpackLow(r4, r5);
            var t5 = Avx.UnpackHigh(r4, r5);
            var t6 = Avx.UnpackLow(r6, r7);
            var t7 = Avx.UnpackHigh(r6, r7);
            var s0 = Avx.Shuffle(t0, t2, 0x44);
            var s1 = Avx.Shuffle(t0, t2, 0xEE);
            var s2 = Avx.Shuffle(t1, t3, 0x44);
            var s3 = Avx.Shuffle(t1, t3, 0xEE);
            var s4 = Avx.Shuffle(t4, t6, 0x44);
            var s5 = Avx.Shuffle(t4, t6, 0xEE);
            var s6 = Avx.Shuffle(t5, t7, 0x44);
            var s7 = Avx.Shuffle(t5, t7, 0xEE);
            WriteVertexRow(Avx.Permute2x128(s0, s4, 0x20), ref vertexRow);
            WriteVertexRow(Avx.Permute2x128(s1, s5, 0x20), ref Unsafe.Add(ref vertexRow, rowStride));
            WriteVertexRow(Avx.Permute2x128(s2, s6, 0x20), ref Unsafe.Add(ref vertexRow, 2 * rowStride));
            WriteVertexRow(Avx.Permute2x128(s3, s7, 0x20), ref Unsafe.Add(ref vertexRow, 3 * rowStride));
            WriteVertexRow(Avx.Permute2x128(s0, s4, 0x31), ref Unsafe.Add(ref vertexRow, 4 * rowStride));
            WriteVertexRow(Avx.Permute2x128(s1, s5, 0x31), ref Unsafe.Add(ref vertexRow, 5 * rowStride));
            WriteVertexRow(Avx.Permute2x128(s2, s6, 0x31), ref Unsafe.Add(ref vertexRow, 6 * rowStride));
            WriteVertexRow(Avx.Permute2x128(s3, s7, 0x31), ref Unsafe.Add(ref vertexRow, 7 * rowStride));
            return;
        }

        for (var zi = 0; zi < Tile; zi++)
        {
            ref var dst = ref Unsafe.Add(ref vertexRow, (zi * rowStride) + 1);
            for (var xi = 0; xi < Tile; xi++)
            {
                Unsafe.Add(ref dst, xi * 3) = Unsafe.Add(ref tile, (xi * Tile) + zi);
            }
        }
    }

    // Eight vertices (x, y, z) in a row: the y values sit at floats 1, 4, 7 | 10, 13 | 16, 19, 22.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteVertexRow(Vector256<float> ys, ref float row)
    {
        var a = Vector256.LoadUnsafe(ref row, 0);
        var b = Vector256.LoadUnsafe(ref row, 8);
        var c = Vector256.LoadUnsafe(ref row, 16);
        Avx.Blend(a, Avx2.PermuteVar8x32(ys, Vector256.Create(0, 0, 0, 0, 1, 0, 0, 2)), 0x92).StoreUnsafe(ref row, 0);
        Avx.Blend(b, Avx2.PermuteVar8x32(ys, Vector256.Create(0, 0, 3, 0, 0, 4, 0, 0)), 0x24).StoreUnsafe(ref row, 8);
        Avx.Blend(c, Avx2.PermuteVar8x32(ys, Vector256.Create(5, 0, 0, 6, 0, 0, 7, 0)), 0x49).StoreUnsafe(ref row, 16);
    }
}
