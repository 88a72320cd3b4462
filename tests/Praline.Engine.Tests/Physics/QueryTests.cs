/*
 * Checks what ray casts, box overlaps, closest points and bounds report for colliders placed at
 * known spots. Most ray tests line up Wall boxes along z and cast from the origin or near it, so
 * the expected distance is that of a wall's front face. Most tests query without stepping the host
 * first, so new colliders and changed settings must count at once; only the dynamic body test
 * steps before its query. Each test runs in its own host, closed by Dispose.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using PhysicsApi = Praline.Engine.Physics.Physics;

namespace Praline.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The walls are 1 thick, so their front faces are at 1.5, 3.5 and 5.5. Layer 9 holds no wall,
    /// and a reach of 1.4 stops just short of the nearest one; both must give no hit.
    /// </summary>
    [Theory]
    [InlineData(PhysicsApi.AllLayers, float.PositiveInfinity, "near", 1.5f)]
    [InlineData(1 << 2 | 1 << 4, float.PositiveInfinity, "middle", 3.5f)]
    [InlineData(1 << 1, float.PositiveInfinity, "near", 1.5f)]
    [InlineData(1 << 9, float.PositiveInfinity, null, 0f)]
    [InlineData(PhysicsApi.AllLayers, 1.4f, null, 0f)]
    [InlineData(1 << 4, 100f, "far", 5.5f)]
    public void Raycast_StackedBoxes_NearestHitOnTheMaskLayers(int mask, float maxDistance, string? expected, float distance)
    {
        Wall("near", 2f, layer: 1);
        Wall("middle", 4f, layer: 2);
        Wall("far", 6f, layer: 4);

        // The direction has length 2, yet the distances are expected in world units: the near wall
        // is at 1.5, not 0.75.
        var hit = PhysicsApi.Raycast(new Ray(new Vector3(0.1f, 0.2f, 0f), new Vector3(0f, 0f, 2f)), out var info, maxDistance, mask);

        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, info.node.Name);
            Assert.Equal(distance, info.distance, 4);
            Assert.Equal(new Vector3(0.1f, 0.2f, distance), info.point);
            Assert.Equal(-1f, info.normal.Z, 4);
            // A wall has a collider but no Rigidbody, so the hit has none to report.
            Assert.Null(info.rigidbody);
        }
    }

    [Fact]
    public void Raycast_StartingInsideACollider_HitsTheNextOne()
    {
        Wall("near", 2f, layer: 0);
        Wall("far", 6f, layer: 0);

        // The ray starts at the centre of the near wall, which spans z 1.5 to 2.5. That wall is
        // passed over, and the far face at 5.5 is 3.5 away.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 2f), Vector3.UnitZ, out var hit));

        Assert.Equal("far", hit.node.Name);
        Assert.Equal(3.5f, hit.distance, 4);
    }

    [Theory]
    [InlineData(true, "trigger")]
    [InlineData(false, "wall")]
    public void Raycast_ThroughATrigger_FollowsQueriesHitTriggers(bool hitTriggers, string expected)
    {
        var zone = Wall("trigger", 2f, layer: 0);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        Wall("wall", 4f, layer: 0);
        // The trigger stands in front of the wall, so it is the nearest hit when triggers count,
        // and the ray goes on to the wall when they don't.
        PhysicsApi.queriesHitTriggers = hitTriggers;

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(expected, hit.node.Name);
    }

    [Fact]
    public void Raycast_IgnoreRaycastLayerAndDisabledColliders_AreSkippedByDefault()
    {
        Wall("hidden", 2f, layer: PhysicsApi.IgnoreRaycastLayer);
        var off = Wall("off", 3f, layer: 0);
        off.GetComponent<BoxCollider>()!.Enabled = false;
        Wall("seen", 5f, layer: 0);

        // No mask is passed, so the default one has to leave out the hidden wall's layer. Both
        // skipped walls stand nearer than the seen one and would win if they counted.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("seen", hit.node.Name);
    }

    [Fact]
    public void Raycast_DynamicBody_ReportsItsRigidbodyAndFollowsItsNode()
    {
        var box = PhysicsFixtures.Box(new Vector3(0f, 0f, 3f), size: 1f);
        box.useGravity = false;
        host.Step();

        // Moving the node by hand after the body has been stepped must carry the body along: the
        // unit box's front face is then at 5 - 0.5 = 4.5.
        box.Node.Position = new Vector3(0f, 0f, 5f);
        host.Step();

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(box, hit.rigidbody);
        Assert.Equal(4.5f, hit.distance, 3);
    }

    [Fact]
    public void OverlapBox_RotatedThinBoxOverGrid_FindsTheDiagonalOnTheMask()
    {
        for (var x = 0; x < 10; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                // Balls with an even x + z go on layer 1, the others on layer 3. On the diagonal x
                // + z = 2x is even, so the overlap masked to layer 3 must come back empty.
                var ball = new Node($"ball{x}_{z}") { Position = new Vector3(x, 0f, z), Layer = (x + z) % 2 == 0 ? 1 : 3 };
                ball.AddComponent<SphereCollider>().radius = 0.2f;
            }
        }

        // Along the diagonal x = z, 0.1 wide: it touches the ten diagonal balls and no other.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var centre = new Vector3(4.5f, 0f, 4.5f);
        // Half extents: 7 reaches past the corner balls, 4.5 x 1.414 = 6.36 from the centre. The
        // nearest balls off the diagonal are 0.71 from it, out of reach even with their radius of
        // 0.2.
        var half = new Vector3(0.05f, 0.5f, 7f);

        var all = PhysicsApi.OverlapBox(centre, half, rotation);
        var onLayer3 = PhysicsApi.OverlapBox(centre, half, rotation, 1 << 3);

        Assert.Equal(10, all.Length);
        Assert.All(all, c => Assert.Equal(c.Node.Position.X, c.Node.Position.Z));
        Assert.Empty(onLayer3);
        // Between four balls: at 0.4 it reaches them, at 0.35 its corners stay 1.2 cm short.
        Assert.Equal(4, PhysicsApi.OverlapBox(new Vector3(0.5f, 0f, 0.5f), new Vector3(0.4f)).Length);
        Assert.Empty(PhysicsApi.OverlapBox(new Vector3(0.5f, 0f, 0.5f), new Vector3(0.35f)));
    }

    [Fact]
    public void OverlapBox_MeshColliderWithManyTriangles_CountsOnce()
    {
        var bowl = new Node("bowl");
        var (vertices, triangles) = PhysicsFixtures.BowlMesh(0.6f, 4, 12, faceInward: true);
        bowl.AddComponent<MeshCollider>().SetMesh(vertices, triangles);

        // The box reaches up to y = 0.1, above the bowl's first ring at about 0.046, so it meets
        // all twelve triangles of the bottom fan and must still report one collider.
        var found = PhysicsApi.OverlapBox(Vector3.Zero, new Vector3(1f, 0.1f, 1f), Quaternion.Identity);

        Assert.Single(found);
    }

    /// <summary>
    /// Each row names a shape, a query point and the expected answer. Points outside land on the
    /// surface, as (0, 10, 0) does on top of the sphere at y = 6; points inside come back
    /// unchanged.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPoints => new()
    {
        // Box of size (4, 1, 2) at (1, 0, 0), turned 90 degrees about y: it spans x 0..2 and z -2..2.
        { "box", new Vector3(5f, 0f, 0f), new Vector3(2f, 0f, 0f) },
        { "box", new Vector3(1f, 0f, -7f), new Vector3(1f, 0f, -2f) },
        { "box", new Vector3(1f, 3f, 0.5f), new Vector3(1f, 0.5f, 0.5f) },
        { "box", new Vector3(1.5f, 0.1f, 0.2f), new Vector3(1.5f, 0.1f, 0.2f) },
        { "sphere", new Vector3(0f, 10f, 0f), new Vector3(0f, 6f, 0f) },
        { "sphere", new Vector3(0.5f, 5f, 0.2f), new Vector3(0.5f, 5f, 0.2f) },
        { "capsule", new Vector3(-5f, 2f, 0f), new Vector3(-5f, 0.5f, 0f) },
        { "capsule", new Vector3(-9f, 0f, 0f), new Vector3(-7f, 0f, 0f) },
        { "capsule", new Vector3(-5.2f, 0.1f, 0.3f), new Vector3(-5.2f, 0.1f, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void ClosestPoint_OutsideAndInside_NearestSurfacePointOrThePointItself(string shape, Vector3 query, Vector3 expected)
    {
        var box = new Node("box") { Position = new Vector3(1f, 0f, 0f), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) };
        box.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 2f);

        // Radius 0.5 scaled by 2.
        var sphere = new Node("sphere") { Position = new Vector3(0f, 5f, 0f), LocalScale = new Vector3(2f) };
        sphere.AddComponent<SphereCollider>();

        // Along x, full length 4, radius 0.5: the axis runs from x = -6.5 to -3.5.
        var capsule = new Node("capsule") { Position = new Vector3(-5f, 0f, 0f) };
        var c = capsule.AddComponent<CapsuleCollider>();
        c.direction = 0;
        c.height = 4f;

        Collider collider = shape switch
        {
            "box" => box.GetComponent<BoxCollider>()!,
            "sphere" => sphere.GetComponent<SphereCollider>()!,
            _ => c,
        };

        var got = collider.ClosestPoint(query);

        Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"expected {expected}, got {got}");
    }

    [Fact]
    public void Bounds_TurnedScaledBox_IsTheWorldBoxAroundIt()
    {
        var node = new Node("box") { Position = new Vector3(0f, 1f, 0f), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), LocalScale = new Vector3(2f, 1f, 1f) };
        var box = node.AddComponent<BoxCollider>();
        box.center = new Vector3(0.5f, 0f, 0f);

        var bounds = box.bounds;

        // Scaled to (2, 1, 1), centre at local x = 1, turned so local x points up.
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0f), bounds.Center) < 1e-5f, bounds.ToString());
        // The scaled half extents (1, 0.5, 0.5) swap x and y in the quarter turn about z, giving
        // (0.5, 1, 0.5).
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 0.5f), bounds.Extents) < 1e-5f, bounds.ToString());
    }

    /// <summary>
    /// The front face is at z - 0.5, and the 4 x 4 face is wide enough for rays slightly off the
    /// axis.
    /// </summary>
    private static Node Wall(string name, float z, int layer)
    {
        var node = new Node(name) { Position = new Vector3(0f, 0f, z), Layer = layer };
        node.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
        return node;
    }
}
