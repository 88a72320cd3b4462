namespace Praline.Engine.Physics;

/// <summary>
/// How full a physics world gets: the most bodies it holds at once, and the most potential pairs its
/// broad phase keeps among them. A scene hands one to <see cref="PhysicsWorld.Reserve"/> to say what
/// is coming; <see cref="PhysicsWorld.MostHeld"/> says what came.
/// </summary>
/// <param name="Bodies">
/// Bodies in the world at once: each rigid body, and each collider without one (a static prop).
/// </param>
/// <param name="Pairs">
/// Potential pairs: two colliders (or two triangles of a mesh collider and anything else) whose
/// bounding boxes, fattened by a margin of about 0.1 m and by what they move in a tenth of a second,
/// overlap. A pile keeps many more of these than it has contacts: each small piece in a heap pairs
/// with every piece and mesh triangle within a few centimetres.
/// </param>
public readonly record struct PhysicsCrowd(int Bodies, int Pairs)
{
    /// <summary>
    /// Potential pairs a body of a dense pile keeps, as measured in the roll stage: 700 small
    /// toppings on a tray and a treat's 240-triangle coating turning through them made about 66,000
    /// pairs among 840 bodies (80 a body).
    /// </summary>
    public const int DensePilePairsPerBody = 80;

    /// <summary>A crowd of <paramref name="bodies"/> piled as densely as <paramref name="pairsPerBody"/> says.</summary>
    public static PhysicsCrowd Piled(int bodies, int pairsPerBody = DensePilePairsPerBody) =>
        new(Math.Max(0, bodies), (int)Math.Min(int.MaxValue, (long)Math.Max(0, bodies) * Math.Max(0, pairsPerBody)));

    /// <summary>The larger of each figure.</summary>
    public static PhysicsCrowd Max(PhysicsCrowd a, PhysicsCrowd b) =>
        new(Math.Max(a.Bodies, b.Bodies), Math.Max(a.Pairs, b.Pairs));
}
