using System.Numerics;
using Praline.Engine.Mathematics;

namespace Sorvel;

/// <remarks>
/// The push of one body: only the samples under its bounds are examined, each with one containment
/// test; the liquid gives nothing back to the body.
/// </remarks>
public sealed partial class SorvelGrid
{
    /// <summary>
    /// The samples under a box given in the surface's local frame: from the first sample strictly
    /// beyond its lower edge to the last at or below its upper edge, clamped to the grid. The range
    /// is empty (x0 &gt; x1 or z0 &gt; z1) when the box misses the grid.
    /// </summary>
    public void GetSampleRange(Bounds localBounds, out int x0, out int z0, out int x1, out int z1)
    {
        var min = localBounds.Min;
        var max = localBounds.Max;
        GetNearestSample(min.X, min.Z, out x0, out z0);
        GetNearestSample(max.X, max.Z, out x1, out z1);
        if (min.X > 0f)
        {
            x0++;
        }

        if (min.Z > 0f)
        {
            z0++;
        }

        // Rounding of the spacing must never walk the loops off the grid.
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, _resolutionX - 1);
        z1 = Math.Min(z1, _resolutionZ - 1);
    }

    /// <summary>
    /// Pushes every free sample under <paramref name="localBounds"/> that the body contains (tested at
    /// the sample's rest position, taken to the world by <paramref name="localToWorld"/>).
    /// </summary>
    public void PushBody<TBody>(ref TBody body, Bounds localBounds, Matrix4x4 localToWorld, in SorvelPushSettings settings)
        where TBody : struct, ISorvelPushBody
    {
        // Without a spacing the sample range is meaningless (and could be endless).
        if (!(_sampleSizeX > 0f) || !(_sampleSizeZ > 0f))
        {
            return;
        }

        GetSampleRange(localBounds, out var x0, out var z0, out var x1, out var z1);
        var flags = fixedGridRef;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (flags[x + (z * _resolutionX)])
                {
                    continue;
                }

                var p = Vector3.Transform(new Vector3(x * _sampleSizeX, 0f, z * _sampleSizeZ), localToWorld);
                if (!body.Contains(p))
                {
                    continue;
                }

                PushSample(x, z, body.RelativeVelocity(p), settings);
            }
        }
    }

    /// <summary>
    /// The push of a body moving at <paramref name="relativeVelocity"/> (surface-local axes) through
    /// sample (x, z): the sample moves with the vertical speed, and the neighbour ahead in the
    /// horizontal direction rises while the one behind sinks by the horizontal speed.
    /// </summary>
    public void PushSample(int x, int z, Vector3 relativeVelocity, in SorvelPushSettings settings)
    {
        var r = relativeVelocity;
        var m = r.Length();
        if (m < SleepThreshold)
        {
            return;
        }

        if (m > settings.InteractorSpeedClamp)
        {
            r = r / m * settings.InteractorSpeedClamp;
        }

        var dt = settings.StepDuration;
        SetHeight_FullCheck(x, z, dt * (r.Y * settings.VerticalPushScale), true);

        r.Y = 0f;
        var t = dt * settings.SpeedThreshold;
        var dx = MathF.Abs(r.X) < t ? 0 : r.X > 0f ? 1 : -1;
        var dz = MathF.Abs(r.Z) < t ? 0 : r.Z > 0f ? 1 : -1;
        if (dx == 0 && dz == 0)
        {
            return;
        }

        var s = dt * (r.Length() * settings.HorizontalPushScale);
        if (IsFreeSample(x + dx, z + dz))
        {
            SetHeight_FullCheck(x + dx, z + dz, s, true);
        }

        if (IsFreeSample(x - dx, z - dz))
        {
            SetHeight_FullCheck(x - dx, z - dz, -s, true);
        }
    }

    private bool IsFreeSample(int x, int z) =>
        x >= 0 && x < _resolutionX && z >= 0 && z < _resolutionZ && !fixedGridRef[x + (z * _resolutionX)];
}
