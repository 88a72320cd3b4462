namespace Praline.Engine.Core;

/// <summary>
/// Behaviours in creation order, safe to change while being walked: additions made during a walk
/// join after it, destroyed entries are dropped when the list is next compacted.
/// </summary>
internal sealed class OrderedBehaviourList(Scene owner)
{
    private readonly List<Behaviour> items = [];
    private readonly List<Behaviour> pending = [];

    // Made once: a lambda over the owner, made at each compaction, was a new delegate every time
    // something was destroyed.
    private readonly Predicate<Behaviour> gone = b => b.IsDestroyed || !ReferenceEquals(b.Node.Scene, owner);
    private int walking;
    private bool hasDead;

    public int Count => items.Count;

    public Behaviour this[int index] => items[index];

    public void Add(Behaviour b)
    {
        if (walking > 0)
        {
            pending.Add(b);
            return;
        }

        Insert(b);
    }

    public void MarkDead() => hasDead = true;

    public void BeginWalk() => walking++;

    public void EndWalk()
    {
        if (--walking > 0)
        {
            return;
        }

        foreach (var b in pending)
        {
            Insert(b);
        }

        pending.Clear();
    }

    public void Compact()
    {
        if (!hasDead || walking > 0)
        {
            return;
        }

        items.RemoveAll(gone);
        hasDead = false;
    }

    public void Clear()
    {
        items.Clear();
        pending.Clear();
    }

    private void Insert(Behaviour b)
    {
        // New components are the newest almost always, so this is an append.
        var i = items.Count;
        while (i > 0 && items[i - 1].CreationIndex > b.CreationIndex)
        {
            i--;
        }

        items.Insert(i, b);
    }
}
