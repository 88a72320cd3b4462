using System.Globalization;

namespace Praline.Backend;

/// <summary>
/// Where one <see cref="RaylibRenderer.Render"/> call's wall time went, in milliseconds: waiting to
/// show the frame before (its pixels being filled), walking the scene for what to draw, issuing the
/// opaque meshes, the blob shadows and the see-through meshes and particles, the overlay passes (the
/// UI), and handing the frame to the driver (<c>glFlush</c>, where llvmpipe sets up and bins what is
/// still pending). Read by <c>--benchmark</c> to tell a slow frame's drawing apart.
/// </summary>
public readonly record struct RenderPartTimes(double Present, double Collect, double Opaque, double Effects, double Overlay, double Handover)
{
    /// <summary>Part by part sums (for a mean over frames).</summary>
    public static RenderPartTimes operator +(RenderPartTimes a, RenderPartTimes b) =>
        new(a.Present + b.Present, a.Collect + b.Collect, a.Opaque + b.Opaque, a.Effects + b.Effects, a.Overlay + b.Overlay, a.Handover + b.Handover);

    /// <summary>Each part divided by <paramref name="n"/>.</summary>
    public static RenderPartTimes operator /(RenderPartTimes a, double n) =>
        new(a.Present / n, a.Collect / n, a.Opaque / n, a.Effects / n, a.Overlay / n, a.Handover / n);

    /// <summary>The parts as the benchmark prints them, each number in <paramref name="format"/>.</summary>
    public string Describe(string format)
    {
        string F(double v) => v.ToString(format, CultureInfo.InvariantCulture);
        return $"showing the last {F(Present)}, collecting {F(Collect)}, opaque {F(Opaque)}, shadows and see-through {F(Effects)}, overlay {F(Overlay)}, handing over {F(Handover)}";
    }
}
