namespace Praline.Engine.Physics.Internal;

/// <summary>Two colliders that touch (or overlap, for a trigger pair), with the step they were last seen at.</summary>
internal sealed class Pair
{
    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public int Seen;
    public bool Trigger;

    public static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public Collider Other(Collider c) => ReferenceEquals(c, A) ? B : A;
}
