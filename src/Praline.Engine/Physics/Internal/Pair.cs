using System.Numerics;

namespace Praline.Engine.Physics.Internal;

/// <summary>Two colliders that touch (or overlap, for a trigger pair), with the step they were last seen at.</summary>
internal sealed class Pair
{
    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public int Seen;
    public bool Trigger;

    // A trigger overlap as last tested: the pose of the other side in the trigger's frame, and the
    // world's shape epoch then. While both hold, the overlap holds (see PhysicsWorld.FindTriggerOverlaps).
    public Collider? TestedFrom;
    public Vector3 TestedPosition;
    public Quaternion TestedRotation;
    public int TestedEpoch;

    /// <summary>Tolerance on the relative pose (metres; quaternion components) within which an overlap counts as unchanged.</summary>
    public const float PoseTolerance = 1e-5f;

    /// <summary>Notes the relative pose an overlap was tested at, seen from <paramref name="from"/>.</summary>
    public void NoteTested(Collider from, Vector3 relativePosition, Quaternion relativeRotation, int epoch)
    {
        TestedFrom = from;
        TestedPosition = relativePosition;
        TestedRotation = relativeRotation;
        TestedEpoch = epoch;
    }

    /// <summary>Whether the last test, made from <paramref name="from"/>, still holds at this relative pose.</summary>
    public bool StillHolds(Collider from, Vector3 relativePosition, Quaternion relativeRotation, int epoch)
    {
        if (!ReferenceEquals(TestedFrom, from) || TestedEpoch != epoch
            || Vector3.DistanceSquared(TestedPosition, relativePosition) > PoseTolerance * PoseTolerance)
        {
            return false;
        }

        var q = TestedRotation;
        var r = relativeRotation;
        var same = new Vector4(q.X - r.X, q.Y - r.Y, q.Z - r.Z, q.W - r.W).LengthSquared();
        var flipped = new Vector4(q.X + r.X, q.Y + r.Y, q.Z + r.Z, q.W + r.W).LengthSquared();
        return MathF.Min(same, flipped) <= PoseTolerance * PoseTolerance;
    }

    public static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public Collider Other(Collider c) => ReferenceEquals(c, A) ? B : A;
}
