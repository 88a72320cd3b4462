/*
 * Checks how renderers share or copy materials, how material parameters are read, and how
 * renderers report their bounds and enter the scene's render world. Reading a renderer's material
 * gives it a copy of its own on first access, while sharedMaterial hands out whatever is assigned
 * without copying, and much of the testing turns on that difference. The host supplies the scene
 * that the created nodes belong to.
 */
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;

namespace Praline.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The material is assigned through sharedMaterial so that setup makes no copy; the first read
    /// of material is left to the test.
    /// </summary>
    private static MeshRenderer Renderer(Material shared, string name = "r")
    {
        var node = new Node(name);
        node.AddComponent<MeshFilter>().sharedMesh = Primitives.CubeMesh;
        var r = node.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Material_FirstAccess_CopiesOnceAndLeavesSharedAlone()
    {
        var shared = new Material(ShaderKind.Lit, new Color(1, 0, 0));
        // Set before the first access, so the copy has to bring the value along.
        shared.SetFloat("_HeatingApplyPerone", 0.25f);
        var a = Renderer(shared, "a");
        var b = Renderer(shared, "b");

        var own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        // The copy also takes the place of the shared material on this renderer, while the second
        // renderer keeps the shared one.
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(0.25f, own.GetFloat("_HeatingApplyPerone"));

        own.color = new Color(0, 1, 0);
        own.SetFloat("_HeatingApplyPerone", 0.9f);
        Assert.Equal(new Color(1, 0, 0), shared.color);
        Assert.Equal(0.25f, shared.GetFloat("_HeatingApplyPerone"));
        Assert.Same(shared, b.sharedMaterial);
    }

    [Fact]
    public void SharedMaterial_Changed_ReachesEveryUser()
    {
        var shared = new Material();
        var a = Renderer(shared, "a");
        var b = Renderer(shared, "b");
        // No copy is made on this path, so both renderers hold the same object and the second sees
        // the new value.
        a.sharedMaterial!.SetFloat("_Glow", 2f);
        Assert.Equal(2f, b.sharedMaterial!.GetFloat("_Glow"));
    }

    [Fact]
    public void Instantiate_CloneOfRendererWithOwnCopy_MakesItsOwnOnAccess()
    {
        var a = Renderer(new Material(), "a");
        var own = a.material!;
        var clone = EngineObject.Instantiate(a.Node).GetComponent<MeshRenderer>()!;
        // The clone starts out with the first renderer's copy, but only as a shared material. If
        // it counted as the clone's own, both would go on editing one object.
        Assert.Same(own, clone.sharedMaterial);
        var cloneOwn = clone.material!;
        Assert.NotSame(own, cloneOwn);
        Assert.Same(own, a.material);
    }

    [Fact]
    public void GetFloat_Unset_IsZeroOrFallback()
    {
        var m = new Material();
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Equal(3f, m.GetFloat("_Missing", 3f));
        // Asked after the two reads, this also shows that reading a missing parameter does not
        // create it.
        Assert.False(m.HasProperty("_Missing"));
    }

    [Fact]
    public void LitValues_FollowTheirParametersThroughSetsAndCopies()
    {
        var m = new Material();
        Assert.Equal((Material.DefaultGlossiness, Material.DefaultSpecular), (m.Glossiness, m.Specular));

        m.SetFloat(Material.GlossinessParameter, 0.8f);
        // A value of 0 that was set must stay 0 and not be taken for an unset one, which would
        // give the default.
        m.SetFloat(Material.SpecularParameter, 0f);
        m.SetFloat("_Other", 5f);
        Assert.Equal((0.8f, 0f), (m.Glossiness, m.Specular));

        // A copy takes them along, and taking another's settings drops what that one never set.
        var copy = new Material(m);
        Assert.Equal((0.8f, 0f), (copy.Glossiness, copy.Specular));
        copy.SetFloat(Material.GlossinessParameter, 0.1f);
        Assert.Equal(0.8f, m.Glossiness);
        // The new material has no parameters set, so both values fall back to their defaults:
        // settings are replaced, not merged.
        m.CopyPropertiesFrom(new Material());
        Assert.Equal((Material.DefaultGlossiness, Material.DefaultSpecular), (m.Glossiness, m.Specular));
        Assert.Equal(m.GetFloat(Material.GlossinessParameter, Material.DefaultGlossiness), m.Glossiness);
    }

    [Fact]
    public void EffectiveEmission_ScalesByNamedParameter()
    {
        var m = new Material { emissionColor = new Color(1, 0.5f, 0), emissionParameter = "_HeatingApplyPerone" };
        // The named parameter has not been set and reads as 0, which scales the colour to nothing,
        // alpha included.
        Assert.Equal(new Color(0, 0, 0, 0), m.EffectiveEmission);
        // Half of (1, 0.5, 0) with alpha 1 is (0.5, 0.25, 0) with alpha 0.5.
        m.SetFloat("_HeatingApplyPerone", 0.5f);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), m.EffectiveEmission);
    }

    [Fact]
    public void Bounds_FollowNodePoseAndScale()
    {
        var r = Renderer(new Material());
        r.Node.Position = new System.Numerics.Vector3(1, 2, 3);
        // The cube's half extents of 0.5 become (1, 0.5, 0.5) by the scale, which applies before
        // the turn about y.
        r.Node.LocalScale = new System.Numerics.Vector3(2, 1, 1);
        r.Node.LocalRotation = Mathx.Euler(0, 90, 0);
        var b = r.bounds;
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), b.Center);

        // The x extent of 1 turned onto z, the z extent of 0.5 onto x.
        Assert.Equal(0.5f, b.Extents.X, 4);
        Assert.Equal(0.5f, b.Extents.Y, 4);
        Assert.Equal(1f, b.Extents.Z, 4);
    }

    [Fact]
    public void RenderWorld_TracksEnabledRenderersOnly()
    {
        var r = Renderer(new Material());
        var world = RenderWorld.Of(HeadlessHost.Scene);
        Assert.Contains(r, world.Renderers);
        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers);
        r.Enabled = true;
        r.Node.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        // The renderer has to be back in the list first, or its absence after the destruction
        // would prove nothing.
        r.Node.SetActive(true);
        EngineObject.DestroyImmediate(r.Node);
        Assert.DoesNotContain(r, world.Renderers);
    }

    [Fact]
    public void CreateSphere_HasMeshRendererAndMatchingCollider()
    {
        var node = Primitives.CreateSphere();
        var r = node.GetComponent<MeshRenderer>()!;
        // The drawn mesh and the collider must agree on a radius of 0.5, so that what is seen is
        // also what is hit.
        Assert.Equal(0.5f, r.bounds.Extents.X, 3);
        Assert.Equal(0.5f, node.GetComponent<Praline.Engine.Physics.SphereCollider>()!.radius);
        Assert.NotNull(r.sharedMaterial);
    }
}
