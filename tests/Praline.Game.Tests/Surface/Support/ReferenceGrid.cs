/*
 * Steps a height field with a one-cell ghost border, as the yardstick for the grid's own update.
 * Update first derives the neighbour term of every sample from the old heights, then sweeps the
 * bordered grid, moving samples and easing ghost cells toward their inner neighbours. Results are
 * compared exactly, so the order of the sweep and the grouping of the sums are part of the
 * contract.
 */
namespace Praline.Game.Tests.Surface.Support;

/// <summary>
/// The grid update written the plain way, as 2D arrays and one in-place sweep over the ghost grid
/// (x outer, z inner), to check the optimised grid against.
/// </summary>
internal sealed class ReferenceGrid
{
    public ReferenceGrid(int resolutionX, int resolutionZ, bool[] fixedGrid, float sampleSizeX, float sampleSizeZ)
    {
        Rx = resolutionX;
        Rz = resolutionZ;
        Fixed = fixedGrid;
        Sx = sampleSizeX;
        Sz = sampleSizeZ;
        H = new float[resolutionX + 2, resolutionZ + 2];
        V = new float[resolutionX, resolutionZ];
    }

    public int Rx { get; }

    public int Rz { get; }

    public bool[] Fixed { get; }

    public float Sx { get; }

    public float Sz { get; }

    public float[,] H { get; }

    public float[,] V { get; }

    public float Energy { get; private set; }

    public bool Awake { get; set; }

    public void Update(float delta, float c, float damping, float smoothness)
    {
        var k = c * c / (Sx * Sz);
        var band = (1f - smoothness) * MathF.Min(Sx, Sz);
        Energy = 0f;
        // Computed in full before the sweep, which overwrites H; otherwise later samples would
        // read new neighbours.
        var a = new float[Rx, Rz];
        for (var x = 0; x < Rx; x++)
        {
            for (var z = 0; z < Rz; z++)
            {
                int i = x + 1, j = z + 1;
                a[x, z] = ((H[i - 1, j] + H[i + 1, j] + H[i, j - 1] + H[i, j + 1]) * 0.25f) - H[i, j];
            }
        }

        for (var gx = 0; gx <= Rx + 1; gx++)
        {
            for (var gz = 0; gz <= Rz + 1; gz++)
            {
                if (gx >= 1 && gx <= Rx && gz >= 1 && gz <= Rz)
                {
                    int x = gx - 1, z = gz - 1;
                    var ax = a[x, z];
                    // Only the part beyond the band goes straight to the height: with band 0.2,
                    // 0.5 gives e = 0.3 and leaves 0.2 to drive the velocity.
                    var e = ax > band ? ax - band : ax < -band ? ax + band : 0f;
                    V[x, z] = V[x, z] + (delta * ((k * (ax - e)) - (damping * V[x, z])));
                    Energy += 0.5f * V[x, z] * V[x, z];
                    // A fixed sample keeps its height, but its velocity and energy have been
                    // updated all the same.
                    if (!Fixed[x + (z * Rx)])
                    {
                        H[gx, gz] = H[gx, gz] + (e + (delta * V[x, z]));
                        if (H[gx, gz] != 0.001f && !float.IsNaN(H[gx, gz]))
                        {
                            Awake = true;
                        }
                    }
                }
                else
                {
                    // Points to the inner neighbour, diagonally at a corner. Low-side ghosts read
                    // heights not yet swept, high-side ones read new heights.
                    var dx = gx == 0 ? 1 : gx == Rx + 1 ? -1 : 0;
                    var dz = gz == 0 ? 1 : gz == Rz + 1 ? -1 : 0;
                    var d = dz != 0 ? Sz : Sx;
                    // A weighted mean: with delta * c = 0.12 and d = 0.25 the neighbour counts for
                    // about 0.32.
                    H[gx, gz] = ((delta * c * H[gx + dx, gz + dz]) + (d * H[gx, gz])) / ((delta * c) + d);
                }
            }
        }
    }
}
