using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Praline.Engine.Physics.Internal;

/// <summary>
/// Keeps Jitter's table of potential pairs from shrinking once it has grown, so a pile that comes
/// to rest does not cost a fresh table (128 KB to 1 MB) every few seconds as its stale pairs are
/// swept out, and another as it stirs again.
/// </summary>
/// <remarks>
/// <para>
/// The broad phase keeps every pair of tree proxies whose fattened boxes overlap in an open-address
/// table of at least 16,384 slots. It doubles the table when more than half the slots are taken and
/// halves it (at least) as soon as fewer than an eighth are, and it sweeps a 128th of the table each
/// step for pairs gone stale. None of these figures can be set from outside in Jitter 2.13 (they are
/// constants, the table a private field), but the tree takes proxies of the user's own
/// (<see cref="DynamicTree.AddProxy{T}"/>) and reports the table's size and fill
/// (<see cref="DynamicTree.HashSetInfo"/>).
/// </para>
/// <para>
/// So, once the table has grown, this keeps a cluster of anchors in it: tiny boxes far below the
/// scene, close enough that every two of them make a pair (their boxes fattened by Jitter's 0.1 m
/// margin overlap) but never touching (their own boxes are apart, so no pair of them reaches the
/// narrow phase, and no shape or query takes them for a collider). n anchors hold n(n-1)/2 pairs:
/// before each step the cluster is grown or thinned so that the table stays between a sixth and
/// three eighths full, well clear of both of Jitter's limits. The anchors never move: they cost each
/// step a containment check apiece and the pass over their pairs (a few microseconds per thousand
/// on one thread) while the crowd is there. Once half the proxies the table was held up for have
/// gone from the tree (a play-through's pile cleared away), the anchors go too, a share a step
/// (<see cref="MostNewPairsPerStep"/> pairs at most), and Jitter shrinks the table to what is left,
/// once: a table held up for good would make every later step pass over a table sized for a pile
/// that is no longer there. Their pairs change nothing in the simulation:
/// Jitter finds contacts only between shapes whose own boxes overlap, and the order it finds pairs
/// in already varies from one process to the next (its hash is seeded per process), which the
/// deterministic solve is proof against.
/// </para>
/// <para>
/// A scene that knows a crowd is coming can have the table grown ahead (<see cref="Reserve"/>):
/// before each step the cluster is grown just past half the table, so that Jitter doubles it in
/// that step, once, with never more than <see cref="MostNewPairsPerStep"/> new pairs for the step to
/// make; once the table has the size asked for, the cluster is thinned, a share a step, until it
/// keeps the table just clear of the lower limit, and so it stays until the crowd has come. From
/// then on the hold is the one above.
/// </para>
/// </remarks>
internal sealed class PairTableFloor(DynamicTree tree)
{
    /// <summary>Jitter's smallest table: it never shrinks below this, so nothing needs holding there.</summary>
    public const int SmallestTable = 16384;

    /// <summary>Where the cluster sits: far below anything a scene holds.</summary>
    private static readonly JVector Origin = new(-1000f, -1000f, -1000f);

    // Anchors 2 cm apart in a cube of 10 x 10 x 10 (1000 at most, 499,500 pairs: enough for a table
    // of 2.6 million slots); each 1 mm across.
    private const float Spacing = 0.02f;
    private const float Size = 0.001f;
    private const int Side = 10;

    // The hold lets go once the world's proxies are fewer than this fraction (1/n) of the most it
    // held the table up for. Should it let go of a crowd still there (half of it gone into a
    // treat's coating, say), the table shrinks once and is held again when the crowd regrows it.
    private const int ReleaseWhenProxiesFallTo = 2;

    private readonly List<Anchor> anchors = [];
    private int placed;

    // The largest table the anchors have been made for.
    private int preparedFor = SmallestTable;

    // The step the cluster last changed before: its new pairs are made only by that step.
    private int changedBefore = -1;

    // The most proxies of the world's own the tree held while the cluster held the table up.
    private int mostProxies;

    // Let go because what grew the table has gone: the table's smallest size since; holding starts
    // again only once the table has grown past it.
    private bool released;
    private int smallestSinceRelease;

    // Letting go: the cluster is being taken out, a share a step, and released once it is gone.
    private bool releasing;

    // The anchors a hold's thinning is taking the cluster down to, a share a step.
    private int thinningTo = int.MaxValue;

    // A reservation: the table to grow to ahead of the crowd and hold (0: none), and how far the
    // tree's proxies must rise above their lowest since before the crowd counts as come, after which
    // the hold lets go as ever.
    private int reservedSlots;
    private int crowdRise;
    private int fewestProxies;

    // The most pairs of the world's own (the anchors' aside) since the last reservation.
    private int mostPairs;

    // The table's size when last seen, and how often it was seen changed.
    private int lastSize = SmallestTable;

    /// <summary>Anchors in the tree now.</summary>
    public int Anchors => placed;

    /// <summary>Pairs the anchors hold (once the step after their placing has paired them).</summary>
    public int Pairs => placed * (placed - 1) / 2;

    /// <summary>Most pairs a change of the cluster asks one step to make (or the bookkeeping before it to take out) while it grows the table ahead, thins it for a crowd to come, or lets it go.</summary>
    /// <remarks>
    /// The step after the change pairs every new anchor with the cluster, and a pair costs Jitter a
    /// look-up and an insert into its table. A cap on them keeps the step that pairs them, and the
    /// one in which Jitter moves its table into one twice the size, to a millisecond or two, so a
    /// table grown ahead never costs one frame much (measured in README's "a scene says what is coming").
    /// </remarks>
    public const int MostNewPairsPerStep = 8_000;

    /// <summary>The largest table a reservation grows: 1,048,576 slots (16 MB), held by at most 725 anchors.</summary>
    public const int LargestReservation = 1 << 20;

    /// <summary>How many times Jitter made a new table (grown or shrunk), as seen between steps (a figure for tests and probes).</summary>
    public int Resizes { get; private set; }

    /// <summary>The table the current reservation grows to and holds (0 when none stands).</summary>
    public int ReservedSlots => reservedSlots;

    /// <summary>The most potential pairs of the world's own the table held since the last reservation (what the crowd came to).</summary>
    public int MostPairs => mostPairs;

    /// <summary>The table Jitter grows to for a crowd of <paramref name="pairs"/> potential pairs: it doubles a table once more than half is taken.</summary>
    public static int SlotsFor(int pairs)
    {
        var slots = SmallestTable;
        while (slots < LargestReservation && pairs > slots / 2)
        {
            slots *= 2;
        }

        return slots;
    }

    /// <summary>
    /// Grows the table ahead, step by step, until it has <paramref name="slots"/> (rounded up to a
    /// power of two), and holds it there until the crowd it is for has come and gone: the hold lets go
    /// as ever (half the proxies it held the table for gone from the tree), but only once the tree's
    /// proxies have risen by half of <paramref name="crowdProxies"/> above their lowest since this
    /// call. So the pile of the play-through before, cleared meanwhile, does not let it go. With
    /// <paramref name="crowdProxies"/> 0 the crowd is taken as come: once grown, the table is held as
    /// one the crowd grew itself. A table already as large is kept. Between steps only.
    /// </summary>
    public void Reserve(int slots, int crowdProxies)
    {
        slots = SlotsFor(Math.Min(slots, LargestReservation) / 2);
        reservedSlots = slots > SmallestTable ? slots : 0;
        crowdRise = crowdProxies > 0 ? Math.Max(1, crowdProxies / 2) : 0;
        fewestProxies = int.MaxValue;
        mostPairs = 0;
        mostProxies = 0;
        released = false;
        releasing = false;
        thinningTo = int.MaxValue;

        // Every anchor the growth and the hold after it can want, made now, outside any step.
        Prepare(slots);
        changedBefore = -1;
    }

    /// <summary>
    /// Whether the coming step will make Jitter a table twice the size: anchors have just been
    /// placed, and the pairs in the table now and theirs, which the step makes, come to nearly half
    /// of it (Jitter was seen doubling a table of 16,384 at 7,875 and more). As seen by the last
    /// <see cref="Keep"/>. A crowd that grows the table by itself is not foreseen: a roll stage's
    /// pile solved on one thread for the steps before the growth fell behind its frames (steps of
    /// 15-35 ms, frames of 70-120 ms), so the roll stage has its table grown ahead instead.
    /// </summary>
    /// <remarks>
    /// Jitter moves its pairs into the larger table in the broad phase of the step that overflows
    /// it, and a multi-threaded broad phase pays for that many times over: on an idle machine,
    /// 65,536 slots to 131,072 took a step 3.1 ms on one thread and 13.5 ms on six, 262,144 to
    /// 524,288 10.3 ms against 50.8 ms; in the window (four workers beside llvmpipe's threads) such a
    /// step solved in 20-48 ms. So the world solves a step that may grow the table on one thread.
    /// </remarks>
    public bool MayGrowInStep { get; private set; }

    // Pairs the anchors held before the cluster's last change.
    private int pairsBeforeChange;

    /// <summary>
    /// Grows or thins the cluster so that the table stays well inside Jitter's limits, before step
    /// <paramref name="step"/>, and says whether that step may grow the table (<see cref="MayGrowInStep"/>).
    /// Between steps only; once the cluster has changed, it waits for the step to pair the new
    /// anchors before it looks again.
    /// </summary>
    public void Keep(int step)
    {
        KeepCluster(step);
        var (size, count) = tree.HashSetInfo;
        var unpaired = changedBefore == step ? Math.Max(0, Pairs - pairsBeforeChange) : 0;
        MayGrowInStep = unpaired > 0 && (long)count + unpaired > (size / 2) - (size / 16);
    }

    private void KeepCluster(int step)
    {
        if (step == changedBefore)
        {
            return;
        }

        var (size, count) = tree.HashSetInfo;
        if (size != lastSize)
        {
            lastSize = size;
            Resizes++;
        }

        Prepare(size);
        var proxies = tree.Proxies.Count - placed;
        mostPairs = Math.Max(mostPairs, count - Pairs);
        if (reservedSlots > 0)
        {
            fewestProxies = Math.Min(fewestProxies, proxies);
            if (size < reservedSlots)
            {
                GrowToward(size, count, step);
                return;
            }

            // Held for a crowd still to come: neither the pile of the play-through before going nor a
            // few pieces leaving lets it go. Once it has come, the hold lets go as ever once it has
            // gone; a crowd there all along (a pile about to be pressed together) first has the
            // anchors that grew the table thinned, a share a step, as for a crowd to come.
            var toCome = proxies - fewestProxies < crowdRise;
            if (!toCome)
            {
                reservedSlots = 0;
                mostProxies = proxies;
            }

            if (toCome || crowdRise == 0)
            {
                Hold(size, count, step, lean: true);
                return;
            }
        }

        if (released)
        {
            smallestSinceRelease = Math.Min(smallestSinceRelease, size);
            if (size <= smallestSinceRelease)
            {
                return;
            }

            released = false;
        }

        // A crowd that rests or scatters keeps its table; one that is gone (half the proxies that
        // were there while it was held have left: a play-through's pile cleared away) lets it go, so
        // the steps after it do not pay for a pass over a table sized for it.
        if (placed > 0 && !releasing)
        {
            mostProxies = Math.Max(mostProxies, proxies);
            if (proxies * ReleaseWhenProxiesFallTo < mostProxies)
            {
                releasing = true;
                mostProxies = 0;
            }
        }

        if (releasing)
        {
            // A share a step: each anchor taken out takes its pairs out of Jitter's table one by
            // one, and the cluster that held a roll stage's table (400 anchors, 80,000 pairs) cost
            // one step 14-19 ms taken out at once.
            Place(ThinnedToward(0), step);
            if (placed == 0)
            {
                releasing = false;
                released = true;
                smallestSinceRelease = size;
            }

            return;
        }

        if (size <= SmallestTable)
        {
            // Nothing to hold up; anchors left from before would only add to the pass over the pairs.
            if (placed > 0 && count - Pairs < size / 4)
            {
                Place(0, step);
            }

            return;
        }

        Hold(size, count, step);
    }

    // Keeps the table of this size between a sixth and three eighths full. Held for a crowd still
    // to come (lean), the anchors keep it just clear of Jitter's lower limit instead, leaving a
    // third of it for pairs that come in a rush (a treat rolled into a pile pairs with thousands of
    // toppings in one step) before Jitter would double it.
    private void Hold(int size, int count, int step, bool lean = false)
    {
        // A thinning begun goes on to where it was aimed, a share a step, even once the table is
        // back inside the limits part way.
        if (thinningTo < placed)
        {
            Place(ThinnedToward(thinningTo), step);
            return;
        }

        thinningTo = int.MaxValue;

        // Jitter halves the table below an eighth; between two calls its sweep takes at most a
        // 128th of the slots and the scene may drop a few hundred pairs as bodies go.
        var floor = (size / 8) + (size / 32);
        var ceiling = lean ? floor + (size / 32) : size / 8 * 3;
        if (count >= floor && (count <= ceiling || placed == 0))
        {
            return;
        }

        var others = count - Pairs;
        var wanted = Math.Max(0, (lean ? floor + (size / 64) : (size / 8) + (size / 16)) - others);
        var n = AnchorsFor(wanted);

        // Thinned a share a step, for a crowd still to come or one that grows on.
        if (n < placed)
        {
            thinningTo = n;
            n = ThinnedToward(n);
        }

        Place(n, step);
    }

    // The fewest anchors, no fewer than n, the cluster can be thinned to in one change: each anchor
    // taken out takes its pairs out of Jitter's table one by one (about 0.17 µs a pair), so a change
    // takes out at most MostNewPairsPerStep of them.
    private int ThinnedToward(int n)
    {
        while (n < placed && Pairs - (n * (n - 1) / 2) > MostNewPairsPerStep)
        {
            n++;
        }

        return n;
    }

    // One step of a reservation's growth: anchors enough for just over half the table, so that the
    // next step's broad phase has Jitter double it, but never more new pairs than a step should make.
    private void GrowToward(int size, int count, int step)
    {
        var others = count - Pairs;
        var wanted = AnchorsFor((size / 2) + (size / 32) - others);
        var n = placed;
        while (n < wanted && (n * (n + 1) / 2) - Pairs <= MostNewPairsPerStep)
        {
            n++;
        }

        Place(n, step);
    }

    /// <summary>
    /// Makes, the first time the table is this large (in the step where Jitter made the table, which
    /// allocates plenty anyway), every anchor the cluster could want for it, so that growing and
    /// thinning the cluster later makes nothing.
    /// </summary>
    private void Prepare(int size)
    {
        if (size <= preparedFor)
        {
            return;
        }

        preparedFor = size;
        var most = AnchorsFor(size / 8 * 3);
        anchors.EnsureCapacity(most);
        while (anchors.Count < most)
        {
            anchors.Add(new Anchor(anchors.Count));
        }
    }

    /// <summary>The fewest anchors that hold at least <paramref name="pairs"/> pairs.</summary>
    private static int AnchorsFor(int pairs)
    {
        if (pairs <= 0)
        {
            return 0;
        }

        var n = (int)MathF.Ceiling((1f + MathF.Sqrt(1f + (8f * pairs))) / 2f);
        while (n > 2 && (n - 1) * (n - 2) / 2 >= pairs)
        {
            n--;
        }

        return Math.Min(n, Side * Side * Side);
    }

    private void Place(int n, int step)
    {
        if (n == placed)
        {
            return;
        }

        changedBefore = step;
        pairsBeforeChange = Pairs;
        // The last placed goes first, so what stays is always the same cluster.
        while (placed > n)
        {
            tree.RemoveProxy(anchors[--placed]);
        }

        while (placed < n)
        {
            if (placed == anchors.Count)
            {
                anchors.Add(new Anchor(placed));
            }

            // A proxy enters the tree with its own box; one made active is fattened by the margin, and
            // paired with its neighbours, at the next step's broad phase.
            var anchor = anchors[placed++];
            tree.AddProxy(anchor, active: false);
            tree.ActivateProxy(anchor);
        }
    }

    /// <summary>A point-sized proxy of the cluster; never moves.</summary>
    private sealed class Anchor : IDynamicTreeProxy
    {
        public Anchor(int index)
        {
            var at = Origin + (Spacing * new JVector(index % Side, index / Side % Side, index / (Side * Side)));
            WorldBoundingBox = new JBoundingBox(at, at + new JVector(Size));
        }

        public int NodePtr { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox { get; }

        int IPartitionedSetIndex.SetIndex { get; set; } = -1;
    }
}
