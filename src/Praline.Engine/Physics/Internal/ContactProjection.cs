using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Praline.Engine.Physics.Internal;

/// <summary>
/// Keeps a body's contacts true when one of its shapes is resized or its frame shifts, instead of
/// dropping them.
/// </summary>
/// <remarks>
/// Jitter keeps each contact as a point fixed in either body's frame, carried from step to step with
/// the impulse that held it last (the warm start a resting pile needs). After a resize the point on
/// the resized body would stay where the old surface was: the body floats on it. Dropping the
/// contacts instead lets a resting pile lose its support every frame of a shrink: it sags, and its
/// lowest pieces are pressed through a one-sided floor. So the resized body's points are moved with
/// its surface (scaled about the shape's centre along the shape's axes): a point that comes away
/// from what it touched becomes a small gap the solver closes, and one farther away than Jitter's
/// break distance is dropped by Jitter at its next update, as for any parting pair.
/// Jitter keeps the body-frame points internal; they are reached by name, checked by the physics
/// tests against the pinned Jitter version.
/// </remarks>
internal static class ContactProjection
{
    /// <summary>
    /// Moves the points where <paramref name="body"/> touches others on <paramref name="shape"/>: a
    /// point p of the old shape (centre <paramref name="oldCentre"/>, size <paramref name="oldSize"/>
    /// along the shape's axes) goes to the same place on the new one.
    /// </summary>
    public static void Rescale(RigidBody body, RigidBodyShape shape, in JMatrix axes, JVector oldCentre, JVector oldSize, JVector newCentre, JVector newSize)
    {
        var ratio = new JVector(Ratio(newSize.X, oldSize.X), Ratio(newSize.Y, oldSize.Y), Ratio(newSize.Z, oldSize.Z));
        foreach (var arbiter in body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (data.Key.Key1 != shape.ShapeId && data.Key.Key2 != shape.ShapeId)
            {
                continue;
            }

            var first = ReferenceEquals(arbiter.Body1, body);
            var other = first ? arbiter.Body2 : arbiter.Body1;
            for (var k = 0; k < 4; k++)
            {
                if ((data.UsageMask & (1u << k)) == 0)
                {
                    continue;
                }

                ref var contact = ref Contact(ref data, k);
                ref var point = ref first ? ref Position1(ref contact) : ref Position2(ref contact);
                var local = JVector.TransposedTransform(point - oldCentre, axes);
                var moved = newCentre + JVector.Transform(new JVector(local.X * ratio.X, local.Y * ratio.Y, local.Z * ratio.Z), axes);

                // The point on the other body slides along with it: what the surface's move does along
                // the normal opens a gap (or a push), nothing of it counts as the pair drifting apart.
                var delta = JVector.Transform(moved - point, body.Orientation);
                var normal = contact.Normal;
                var slide = delta - (JVector.Dot(delta, normal) * normal);

                point = moved;
                ref var otherPoint = ref first ? ref Position2(ref contact) : ref Position1(ref contact);
                otherPoint += JVector.ConjugatedTransform(slide, other.Orientation);
                Refresh(ref contact, body, first);
                Refresh(ref contact, other, !first);
            }
        }
    }

    /// <summary>Moves every point of <paramref name="body"/>'s contacts by <paramref name="shift"/> in its frame (its frame's origin moved by −shift).</summary>
    public static void Shift(RigidBody body, JVector shift)
    {
        foreach (var arbiter in body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            var first = ReferenceEquals(arbiter.Body1, body);
            for (var k = 0; k < 4; k++)
            {
                if ((data.UsageMask & (1u << k)) == 0)
                {
                    continue;
                }

                ref var contact = ref Contact(ref data, k);
                ref var point = ref first ? ref Position1(ref contact) : ref Position2(ref contact);
                point += shift;
                Refresh(ref contact, body, first);
            }
        }
    }

    private static float Ratio(float now, float before) => before > 0f ? now / before : 1f;

    // The solver reads the world-oriented offset until Jitter next updates it from the body-frame point.
    private static void Refresh(ref ContactData.Contact contact, RigidBody body, bool first)
    {
        if (first)
        {
            contact.RelativePosition1 = JVector.Transform(Position1(ref contact), body.Orientation);
        }
        else
        {
            contact.RelativePosition2 = JVector.Transform(Position2(ref contact), body.Orientation);
        }
    }

    private static ref ContactData.Contact Contact(ref ContactData data, int k)
    {
        switch (k)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Position1")]
    private static extern ref JVector Position1(ref ContactData.Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Position2")]
    private static extern ref JVector Position2(ref ContactData.Contact contact);
}
