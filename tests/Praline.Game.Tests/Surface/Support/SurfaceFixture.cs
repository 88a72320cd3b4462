using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Sorvel;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Surface.Support;

/// <summary>Surfaces and bodies built as the content builds them, in the host's running scene.</summary>
internal static class SurfaceFixture
{
    public static SorvelDescriptor Descriptor(int resolutionX = 50, int resolutionZ = 50)
    {
        var descriptor = DataAsset.Create<SorvelDescriptor>();
        if (resolutionX != 50 || resolutionZ != 50)
        {
            descriptor.SetResolution(resolutionX, resolutionZ);
        }

        return descriptor;
    }

    /// <summary>A surface node with its mesh holder, renderer and slab; it starts at the next frame.</summary>
    public static SorvelSurface Surface(SorvelDescriptor? descriptor, string name = "Liquid", Action<SorvelSurface>? configure = null)
    {
        var node = new EngineNode(name);
        node.AddComponent<MeshFilter>();
        node.AddComponent<MeshRenderer>();
        node.AddComponent<BoxCollider>();
        var surface = node.AddComponent<SorvelSurface>();
        surface.Descriptor = descriptor;
        configure?.Invoke(surface);
        return surface;
    }

    /// <summary>A body as the dipped object is set up: kinematic, no gravity, a trigger capsule, an interactor.</summary>
    public static SorvelInteractor Body(Vector3 position, float radius = 0.5f, string name = "Body")
    {
        var node = new EngineNode(name) { Position = position };
        var rb = node.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var sphere = node.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        return node.AddComponent<SorvelInteractor>();
    }

    /// <summary>The sample heights of a surface, x outer.</summary>
    public static float[,] Heights(SorvelSurface surface)
    {
        var h = new float[surface.ResolutionX, surface.ResolutionZ];
        for (var x = 0; x < surface.ResolutionX; x++)
        {
            for (var z = 0; z < surface.ResolutionZ; z++)
            {
                h[x, z] = surface.GetHeight(x, z);
            }
        }

        return h;
    }
}
