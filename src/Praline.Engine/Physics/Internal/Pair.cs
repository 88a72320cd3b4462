using System.Numerics;
using Jitter2.Dynamics;

namespace Praline.Engine.Physics.Internal;

/// <summary>Two colliders that touch (or overlap, for a trigger pair), with the step they were last seen at.</summary>
/// <remarks>
/// Each collider keeps its pairs in a list threaded through the pairs themselves (one link pair for
/// A's list, one for B's), so a pair joins and leaves both lists without a search and without the
/// lists ever growing: a pile's thousands of contacts beginning and ending allocate nothing once
/// the world's spare pairs are stocked.
/// </remarks>
internal sealed class Pair
{
    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public int Seen;
    public bool Trigger;

    // Links in A's and in B's list of pairs.
    public Pair? NextOfA;
    public Pair? PreviousOfA;
    public Pair? NextOfB;
    public Pair? PreviousOfB;

    // The last few shape pairs (Jitter's arbiter keys) a contact pair has been seen through, which
    // the world maps to it; a ring, so a piece sliding across a mesh's triangles for minutes keeps
    // no more than these (the world forgets the one it overwrites).
    public const int ShapePairCapacity = 8;
    public readonly ArbiterKey[] ShapePairs = new ArbiterKey[ShapePairCapacity];
    public int ShapePairCount;
    public int ShapePairNext;

    // Set while the pair waits, on the world's list of pairs to end, for the end of the contact search.
    public bool Ending;
    public Pair? NextEnding;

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

    /// <summary>
    /// Notes a shape pair the contact pair was seen through; returns the one it displaces once the
    /// ring is full (for the world to forget), else null.
    /// </summary>
    public ArbiterKey? NoteShapePair(ArbiterKey key)
    {
        ArbiterKey? displaced = ShapePairCount == ShapePairCapacity ? ShapePairs[ShapePairNext] : null;
        ShapePairs[ShapePairNext] = key;
        ShapePairNext = (ShapePairNext + 1) % ShapePairCapacity;
        ShapePairCount = Math.Min(ShapePairCount + 1, ShapePairCapacity);
        return displaced;
    }

    /// <summary>The pair after this one in <paramref name="c"/>'s list.</summary>
    public Pair? NextOf(Collider c) => ReferenceEquals(c, A) ? NextOfA : NextOfB;

    /// <summary>Puts the pair at the head of both its colliders' lists.</summary>
    public void Link()
    {
        PreviousOfA = null;
        NextOfA = A.FirstPair;
        SetPrevious(NextOfA, A, this);
        A.FirstPair = this;
        A.PairCount++;

        PreviousOfB = null;
        NextOfB = B.FirstPair;
        SetPrevious(NextOfB, B, this);
        B.FirstPair = this;
        B.PairCount++;
    }

    /// <summary>Takes the pair out of both its colliders' lists.</summary>
    public void Unlink()
    {
        Unlink(A, PreviousOfA, NextOfA);
        Unlink(B, PreviousOfB, NextOfB);
        NextOfA = PreviousOfA = NextOfB = PreviousOfB = null;
    }

    private static void Unlink(Collider c, Pair? previous, Pair? next)
    {
        if (previous is null)
        {
            c.FirstPair = next;
        }
        else if (ReferenceEquals(previous.A, c))
        {
            previous.NextOfA = next;
        }
        else
        {
            previous.NextOfB = next;
        }

        SetPrevious(next, c, previous);
        c.PairCount--;
    }

    private static void SetPrevious(Pair? pair, Collider c, Pair? previous)
    {
        if (pair is null)
        {
            return;
        }

        if (ReferenceEquals(pair.A, c))
        {
            pair.PreviousOfA = previous;
        }
        else
        {
            pair.PreviousOfB = previous;
        }
    }

    public static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public Collider Other(Collider c) => ReferenceEquals(c, A) ? B : A;
}
