using Praline.Engine.Core;
using Sorvel;

namespace Praline.Content.Templates;

/// <summary>
/// The liquid grid every bowl shares: square, with the samples outside the circle inscribed in it
/// fixed, so waves reflect from the round vessel's wall instead of running into its corners.
/// </summary>
public static class LiquidDescriptor
{
    public static SorvelDescriptor Create()
    {
        var d = DataAsset.Create<SorvelDescriptor>("BowlLiquid");
        var n = Tuning.LiquidResolution;
        d.SetResolution(n, n);
        var c = (n - 1) * 0.5f;
        var r = c - 0.5f;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var dx = x - c;
                var dz = z - c;
                d.SetFixed(x, z, (dx * dx) + (dz * dz) > r * r);
            }
        }

        return d;
    }
}
