using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;

namespace Praline.Game.Props;

/// <summary>Where the pack's pieces and the shakers' toppings come from: a random point of a volume.</summary>
internal static class SpawnVolume
{
    /// <summary>
    /// A uniformly random point of the volume's world bounds, drawn x, then y, then z from the shared
    /// generator; <paramref name="fallback"/> when there is no volume, so a pour never fails for want of one.
    /// </summary>
    public static Vector3 RandomPoint(Collider? volume, Vector3 fallback)
    {
        if (!volume.Alive())
        {
            return fallback;
        }

        var b = volume.bounds;
        var x = Rng.Range(b.Min.X, b.Max.X);
        var y = Rng.Range(b.Min.Y, b.Max.Y);
        var z = Rng.Range(b.Min.Z, b.Max.Z);
        return new Vector3(x, y, z);
    }
}
