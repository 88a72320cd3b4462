/*
 * Prints three independent console reports on the active scene, each read afresh from the headless
 * host when called. One totals triangles by node and mesh name, one projects renderer bounds
 * through the main camera to split triangles into seen and unseen, and one lists cameras.
 */
using Praline.Engine.Loop;
using Praline.Engine.Rendering;

namespace Praline.Benchmarks;

/// <summary>What the active scene draws: enabled mesh renderers grouped by node name, with their triangles.</summary>
internal static class RenderCensus
{
    public static void Print()
    {
        // Dropping renderers without a mesh here is what makes the later Mesh! uses valid.
        var renderers = HeadlessHost.Scene.FindAll<MeshRenderer>(includeInactive: false).Where(r => r.IsActiveAndEnabled && r.Mesh is not null).ToList();
        var total = renderers.Sum(r => r.Mesh!.triangles.Length / 3);
        Console.WriteLine($"  renderers {renderers.Count}, triangles {total}");
        foreach (var g in renderers.GroupBy(r => (Name: r.Node.Name.Split(' ', '(')[0].TrimEnd("0123456789".ToCharArray()), Mesh: r.Mesh!.name)).OrderByDescending(g => g.Sum(r => r.Mesh!.triangles.Length)).Take(25))
        {
            Console.WriteLine($"  {g.Count(),4} x {g.Key.Name} [{g.Key.Mesh}] {g.First().Mesh!.triangles.Length / 3} tris each, {g.Sum(r => r.Mesh!.triangles.Length / 3)} total");
        }
    }
}

/// <summary>Renderers whose bounds reach into the main camera's view.</summary>
internal static class ViewCensus
{
    public static void Print()
    {
        // A main camera must exist, or the next line throws.
        var cam = Camera.Main!;
        Console.WriteLine($"  camera at {cam.Node.Position} fwd {cam.Node.Forward} fov {cam.fieldOfView} aspect {cam.aspect} screen {cam.pixelWidth}x{cam.pixelHeight}");
        var inView = 0;
        foreach (var r in HeadlessHost.Scene.FindAll<MeshRenderer>(includeInactive: false).Where(r => r.IsActiveAndEnabled && r.Mesh is not null))
        {
            var b = r.bounds;
            var seen = false;
            // The bits of i pick the corner: 5 (binary 101) takes Max.X, Min.Y and Max.Z. The loop
            // ends at the first visible corner.
            for (var i = 0; i < 8 && !seen; i++)
            {
                var corner = new System.Numerics.Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = cam.WorldToScreenPoint(corner);
                // Z must be positive because a point behind the camera can still project to
                // coordinates within the screen.
                seen = s.Z > 0 && s.X >= 0 && s.X <= cam.pixelWidth && s.Y >= 0 && s.Y <= cam.pixelHeight;
            }

            if (seen)
            {
                inView += r.Mesh!.triangles.Length / 3;
            }
            else if (r.Mesh!.triangles.Length > 300)
            {
                // Three indices make a triangle, so the 300 limit lists only meshes above 100
                // triangles.
                Console.WriteLine($"    out of view: {r.Node.Name} {r.Mesh!.triangles.Length / 3} tris, bounds {b.Center} ext {b.Extents}");
            }
        }

        Console.WriteLine($"  triangles with a corner in view: {inView}");
    }
}

/// <summary>Every camera of the active scene.</summary>
internal static class CameraCensus
{
    public static void Print()
    {
        // Inactive cameras are included, hence the active flag in each row.
        foreach (var c in HeadlessHost.Scene.FindAll<Camera>(includeInactive: true))
        {
            Console.WriteLine($"  camera {c.Node.Name} active={c.IsActiveAndEnabled} target={(c.targetTexture is null ? "screen" : $"{c.targetTexture.width}x{c.targetTexture.height}")} depth={c.depth} mask={c.cullingMask:X}");
        }
    }
}
