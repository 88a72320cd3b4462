namespace Praline.Backend;

/// <summary>
/// Where one <see cref="RaylibRenderer.Render"/> call's wall time went, in milliseconds: waiting to
/// show the frame before (its pixels being filled), walking the scene for what to draw, issuing the
/// opaque meshes, the blob shadows and the see-through meshes and particles, the overlay passes (the
/// UI), and handing the frame to the driver (<c>glFlush</c>, where llvmpipe sets up and bins what is
/// still pending). Read by <c>--benchmark</c> to tell a slow frame's drawing apart.
/// </summary>
public readonly record struct RenderPartTimes(double Present, double Collect, double Opaque, double Effects, double Overlay, double Handover);
