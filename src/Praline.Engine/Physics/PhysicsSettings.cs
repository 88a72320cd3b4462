using System.Numerics;

namespace Praline.Engine.Physics;

/// <summary>
/// One run's physics settings, read through <see cref="Physics"/>: gravity, whether queries see
/// triggers, whether collision callbacks share one instance, and the layer collision matrix.
/// </summary>
/// <remarks>
/// A physics world keeps the settings of the run it was made in: Jitter's worker threads read the
/// matrix during a step through the world, never through the current context.
/// </remarks>
internal sealed class PhysicsSettings
{
    private readonly uint[] collisionMasks = NewMatrix();

    public Vector3 Gravity = new(0f, -9.81f, 0f);

    public bool QueriesHitTriggers = true;

    public bool ReuseCollisionCallbacks;

    /// <summary>Whether the worlds of this run solve a frame's last fixed step beside the frame (see <see cref="PhysicsWorld.StepsBesideFrame"/>).</summary>
    public bool StepsBesideFrame = true;

    /// <summary>Whether a step solving beside the frame may stay open past the frame's end (see <see cref="PhysicsWorld.StepMayOutlastFrame"/>).</summary>
    public bool StepMayOutlastFrame;

    /// <summary>Grows whenever the collision matrix changes, so worlds can drop contacts it now forbids.</summary>
    public int MatrixVersion { get; private set; }

    public bool LayersCollide(int a, int b) => (collisionMasks[a] & (1u << b)) != 0;

    public void SetLayerCollision(int layer1, int layer2, bool ignore)
    {
        var before = (collisionMasks[layer1], collisionMasks[layer2]);
        if (ignore)
        {
            collisionMasks[layer1] &= ~(1u << layer2);
            collisionMasks[layer2] &= ~(1u << layer1);
        }
        else
        {
            collisionMasks[layer1] |= 1u << layer2;
            collisionMasks[layer2] |= 1u << layer1;
        }

        if (before != (collisionMasks[layer1], collisionMasks[layer2]))
        {
            MatrixVersion++;
        }
    }

    private static uint[] NewMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }
}
