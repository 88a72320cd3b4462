/*
 * Prints to the console a count of the active scene's bodies, colliders and shapes, then its eight
 * largest groups of like colliders.
 */
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Benchmarks;

/// <summary>What the physics world of the active scene holds: colliders by kind and the shapes they make.</summary>
internal static class PhysicsCensus
{
    public static void Print()
    {
        var scene = HeadlessHost.Scene;
        var world = PhysicsWorld.Of(scene);
        var colliders = scene.FindAll<Collider>(includeInactive: false);
        var bodies = scene.FindAll<Rigidbody>(includeInactive: false);
        Console.WriteLine($"  bodies {world.BodyCount} (kinematic {bodies.Count(b => b.isKinematic)}, of them without a collider {bodies.Count(b => b.Parked)}), awake {world.AwakeBodyCount}, colliders {world.ColliderCount}, shapes {colliders.Sum(c => c.Shapes.Count)}");
        // The name is cut at its first space or bracket, then loses trailing digits, so "wall0" to
        // "wall3" share the key "wall"; collider type and trigger flag still keep groups apart.
        foreach (var g in colliders.GroupBy(c => (c.GetType().Name, c.isTrigger, Name: c.Node.Name.Split(' ', '(')[0].TrimEnd("0123456789".ToCharArray()))).OrderByDescending(g => g.Count()).Take(8))
        {
            Console.WriteLine($"  {g.Count(),4} x {g.Key.Item1}{(g.Key.isTrigger ? " trigger" : string.Empty)} on {g.Key.Name}, {g.Sum(c => c.Shapes.Count)} shapes");
        }
    }
}
