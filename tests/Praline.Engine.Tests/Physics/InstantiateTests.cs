/*
 * Builds a template with a body, a box, a trigger sphere and a disabled hull in a scene of its
 * own, clones it into the running scene, and checks that the clone keeps the settings and takes
 * part in the simulation.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Instantiate_TemplateWithBodyAndColliders_CloneKeepsDesignerStateAndSimulates()
    {
        var templates = new Scene("templates");
        Node template;
        // Nodes made inside this block belong to the templates scene; the clone is made after it
        // closes, so it lands in the scene the host steps.
        using (Scene.BuildInto(templates))
        {
            template = new Node("piece") { Layer = 9 };
            var box = template.AddComponent<BoxCollider>();
            box.size = new Vector3(0.3f, 0.1f, 0.2f);
            // Off the node's origin, so that the centre of mass checked below tells the box from
            // the sensor, which is centred on the origin.
            box.center = new Vector3(0f, 0.05f, 0f);
            var rb = template.AddComponent<Rigidbody>();
            rb.mass = 3f;
            rb.useGravity = false;
            rb.drag = 0.5f;
            rb.maxLinearVelocity = 4f;
            rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
            var sensor = new Node("sensor");
            sensor.SetParent(template, worldPositionStays: false);
            var sphere = sensor.AddComponent<SphereCollider>();
            sphere.radius = 0.4f;
            sphere.isTrigger = true;
            var mesh = new Node("mesh");
            mesh.SetParent(template, worldPositionStays: false);
            var hull = mesh.AddComponent<MeshCollider>();
            hull.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ], [0, 1, 2, 0, 2, 3, 0, 3, 1, 1, 3, 2]);
            hull.convex = true;
            hull.Enabled = false;
        }

        var clone = EngineObject.Instantiate(template, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var body = clone.GetComponent<Rigidbody>()!;

        Assert.Equal(new Vector3(0.3f, 0.1f, 0.2f), clone.GetComponent<BoxCollider>()!.size);
        Assert.Equal(new Vector3(0f, 0.05f, 0f), clone.GetComponent<BoxCollider>()!.center);
        Assert.Equal((3f, false, 0.5f, 4f, CollisionDetectionMode.Continuous), (body.mass, body.useGravity, body.drag, body.maxLinearVelocity, body.collisionDetectionMode));
        var cloneSphere = clone.Find("sensor")!.GetComponent<SphereCollider>()!;
        Assert.True(cloneSphere.isTrigger);
        Assert.Equal(0.4f, cloneSphere.radius);
        var cloneHull = clone.Find("mesh")!.GetComponent<MeshCollider>()!;
        Assert.True(cloneHull.convex);
        Assert.False(cloneHull.Enabled);
        Assert.Equal(4, cloneHull.vertices.Length);

        // Only the clone takes part: the template's scene does not run and nobody asked for its world.
        body.AddForce(new Vector3(3f, 0f, 0f), ForceMode.Impulse);
        // An impulse of 3 on mass 3 gives speed 1, under the limit of 4; one 0.02 s step moves the
        // body almost 0.02, a little less for drag, hence the 0.015 bound.
        host.Step();
        // The sphere sits on a child without a body of its own, so it must find the one on the
        // clone's root.
        Assert.Same(body, cloneSphere.attachedRigidbody);
        // The box and the sensor count; the disabled hull does not.
        Assert.Equal(2, PhysicsWorld.Of(HeadlessHost.Scene).ColliderCount);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.05f, 0f), body.centerOfMass) < 1e-5f, "the trigger does not weigh");
        Assert.True(clone.Position.X > 0.015f);
        Assert.Null(templates.GetSystem<PhysicsWorld>());
    }
}
