using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Praline.Engine.Physics.Internal;

/// <summary>
/// Keeps Jitter's growing stores from growing inside a step: the contact set and connection list of
/// every body, the body set of every island, and the pool of arbiters. A pile that keeps changing
/// then costs no garbage in Jitter's step once its stores have reached what it needs.
/// </summary>
/// <remarks>
/// <para>
/// Jitter 2.13 keeps, per body, a set of its arbiters and a list of the bodies it touches, and per
/// island a set of its bodies, all started empty and grown by the base library's doubling as they
/// reach new highs; islands are pooled and handed out again in no particular order, so a pooled
/// island with a small set can take the bulk of a pile that splits. A pile that keeps changing reaches
/// new highs for minutes (in the roll stage, 10-30 B a frame on the step's thread, in lumps of
/// 0.5-7 KB). None of these stores can be sized through Jitter's API, and Jitter never shrinks them
/// unless asked to (<c>World.Trim</c>, which the layer never calls).
/// </para>
/// <para>
/// So, between steps (on the world's thread, before the solve), <see cref="Keep"/> gives every body
/// whose store holds less than twice its count plus 8, and every island whose set holds less than
/// four times its count plus 16 (an island can take in several others in one step), a roomier store
/// from a stock of spares, moving what it holds over in its order, and takes the old one into the
/// stock; a store with more than eight times the room it needs is swapped for a smaller one when the
/// stock has one, so the room follows the pile. The 32 islands at the top of Jitter's pool, the next
/// ones a split hands out, get room for half the largest island (a split moves the smaller part). The stock is laid in as bodies join the
/// world (<see cref="Reserve"/>), when the scene allocates anyway: per size class (powers of two from
/// 4 to about four times the body count) as many spares as the world's body count could fill at once,
/// with arbiters for four contacts a body, except in the small classes (up to 32), which get spares
/// only for the stores that sit below them and the bodies still to come, and in the classes no store
/// is taken from; for the roll stage's 840 bodies the stock held 2.7 MB of sets and lists when
/// measured before that cut (the stores in use another 1.5 MB). Moving a
/// store keeps its iteration order, so the solve (which sorts what it solves anyway) comes out the
/// same. What is not covered: an island popped from the pool within the step that pushed it there
/// (a merge, then a split) keeps the small set it had, and grows if the split hands it a large part.
/// </para>
/// <para>
/// Jitter makes a new island when its pool is empty: for a body that joins, and for the part a
/// split leaves. Islands in use never outnumber bodies, so a pool that holds the difference (and
/// one more) never runs dry; <see cref="Reserve"/> keeps it so whenever a body joins. Bodies that
/// join a pile already touching (toppings poured onto others) take pooled islands, so without
/// this the first splits of the pile made new ones, step after step.
/// </para>
/// <para>
/// A split searches the island from both sides with queues and lists Jitter keeps per thread, begun
/// empty and grown at new highs; so are, per world and thread, the queues of contacts a worker
/// could not lock at once. <see cref="ReadyThisThread"/> gives the calling thread room for the whole
/// world in each; the world calls it on the threads that call its step (its own and its stepping
/// thread), and <see cref="ReadyWorker"/>, the queues alone, on Jitter's workers, whenever the stock
/// grows.
/// </para>
/// <para>
/// The stores are Jitter's own fields, reached with <see cref="UnsafeAccessorAttribute"/> (no
/// reflection at run time, no allocation). <see cref="Check(World)"/> touches each one; the engine's tests
/// call it, so a Jitter upgrade that renames or retypes one fails there loudly, not in a game.
/// </para>
/// </remarks>
internal sealed class JitterStores(World world)
{
    // The smallest store handed out: a topping's contacts and a small island fit for good.
    private const int SmallestClass = 4;

    // Islands on top of the pool kept roomy: more large splits than this in one step are rare.
    private const int PoolTop = 32;

    private const int Classes = 24;

    // The smallest classes a body's store and an island's set are taken from.
    private static readonly int FirstBodyClass = ClassFor(Needed(0));
    private static readonly int FirstIslandClass = ClassFor(IslandNeeds(1));

    // Where Jitter keeps its island helpers (an internal type, named for the accessors).
    private const string IslandHelper = "Jitter2.Collision.IslandHelper, Jitter2";

    // A store holding more than this many times the room it needs gives it back.
    private const int Slack = 8;

    private readonly Stack<HashSet<Arbiter>>[] contactSets = NewStock<HashSet<Arbiter>>();
    private readonly Stack<HashSet<RigidBody>>[] bodySets = NewStock<HashSet<RigidBody>>();
    private readonly Stack<List<RigidBody>>[] bodyLists = NewStock<List<RigidBody>>();
    // Stores in use below each class (filled by CountBelow when stock is laid in).
    private readonly int[] contactsBelow = new int[Classes];
    private readonly int[] listsBelow = new int[Classes];
    private readonly int[] islandsBelow = new int[Classes];
    private int reservedFor;
    private int expected;
    private int threadsReadyFor;
    private int movedRoomFor;
    private int keptBefore = -1;

    /// <summary>The body count the stock of spares is laid in for (a figure for tests and probes).</summary>
    public int ReservedFor => reservedFor;

    /// <summary>Spares handed out by <see cref="Keep"/> since the world began (a figure for tests and probes).</summary>
    public long Exchanges { get; private set; }

    /// <summary>Spare stores the stock holds now (a figure for tests and probes).</summary>
    public int Spares
    {
        get
        {
            var n = 0;
            for (var c = 0; c < Classes; c++)
            {
                n += contactSets[c].Count + bodySets[c].Count + bodyLists[c].Count;
            }

            return n;
        }
    }

    /// <summary>Stores that had to be made in a step's bookkeeping because the stock had none to give (0 while the stock holds).</summary>
    public long Shortfalls { get; private set; }

    /// <summary>
    /// True when the threads that run this world's steps have not had room laid in for the stock's
    /// bodies yet (<see cref="ReadyThisThread"/>); reading it as true marks them done.
    /// </summary>
    public bool TakeThreadsDue()
    {
        if (threadsReadyFor >= reservedFor)
        {
            return false;
        }

        // While stock is laid in ahead a share a step, the threads are readied once, at its end,
        // unless bodies join meanwhile beyond what they hold room for: waking every worker to give
        // it room cost more than the step's share of the stock.
        if (expected > reservedFor && world.RigidBodies.Count <= threadsReadyFor)
        {
            return false;
        }

        threadsReadyFor = reservedFor;
        return true;
    }

    /// <summary>Touches every store this class reaches inside Jitter, in a new world; throws if one is gone or changed.</summary>
    public static void Check()
    {
        using var world = new World();
        Check(world);
    }

    /// <summary>Whether <paramref name="type"/> is one of the physics library's own reference types (for heap censuses).</summary>
    public static bool IsLibraryClass(Type type) =>
        !type.IsValueType && type.Namespace is { } ns && ns.StartsWith(typeof(World).Namespace!, StringComparison.Ordinal);

    /// <summary>Checks <paramref name="world"/>'s fields as <see cref="Check()"/> does a new world's.</summary>
    public static void Check(World world)
    {
        var body = world.NullBody;
        _ = ContactsOf(body).Count;
        _ = ConnectionsOf(body).Count;
        _ = IslandOf(body);
        _ = BodiesOf(IslandOf(body)).Count;
        _ = IslandPool(world).Count;
        _ = ArbiterPool(world).Count;
        _ = ArbiterShards(world).Length;
        // Made on a thread's first split: null until then.
        _ = SearchQueue(null, 0)?.Count;
        _ = SearchQueue(null, 1)?.Count;
        _ = Visited(null, 0)?.Count;
        _ = Visited(null, 1)?.Count;
        _ = DeferredContacts(world).Value!.Count;
        _ = DeferredConstraints(world).Value!.Count;
        _ = DeferredSmallConstraints(world).Value!.Count;
        _ = PoolLock.IsHeldByCurrentThread;
        ReserveStepLists(world, 1, 1);
        Lengthen(world.DynamicTree, "movedProxies", 1);
    }

    /// <summary>
    /// Gives the calling thread room for the world's stock of bodies in Jitter's per-thread scratch:
    /// the split search's queues and lists, and what <see cref="ReadyWorker"/> gives a worker.
    /// </summary>
    /// <remarks>
    /// Call it on a thread that calls the step (the world's own, its stepping thread), while no step
    /// is running on it. Jitter splits islands only there: when a contact breaks, in the part of the
    /// step that runs on the calling thread alone, or when a body or constraint is taken out.
    /// </remarks>
    public void ReadyThisThread()
    {
        var n = Math.Max(reservedFor, 16);
        for (var side = 0; side < 2; side++)
        {
            (SearchQueue(null, side) ??= new Queue<RigidBody>(n)).EnsureCapacity(n);
            var visited = Visited(null, side) ??= new List<RigidBody>(n);
            visited.EnsureCapacity(n);
        }

        ReadyWorker();
    }

    /// <summary>
    /// Gives the calling thread room in this world's queues of contacts and constraints left for
    /// later in a multi-threaded solve (at most a solve batch each: a share of the contacts, or the
    /// 64 a batch holds at least).
    /// </summary>
    /// <remarks>
    /// Call it on each of Jitter's workers. A worker never splits an island, so it is not given the
    /// split search's scratch: room for the whole world on every worker was most of what a topping
    /// joining cost on the other threads.
    /// </remarks>
    public void ReadyWorker()
    {
        var n = Math.Max(reservedFor, 16);
        var threads = Jitter2.Parallelization.ThreadPool.InstanceInitialized ? Math.Max(1, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount) : 1;
        var batch = Math.Max(64, (4 * n / threads) + 1) + 64;
        DeferredContacts(world).Value!.EnsureCapacity(batch);
        DeferredConstraints(world).Value!.EnsureCapacity(64);
        DeferredSmallConstraints(world).Value!.EnsureCapacity(64);
    }

    /// <summary>Most bodies <see cref="LayInExpected"/> lays in stock for in one step's bookkeeping.</summary>
    /// <remarks>
    /// A body's share of the stock is about 15-20 small sets and lists and four arbiters, 5-10 KB;
    /// so many at once is a millisecond or so of allocating, where a whole crowd laid in at once
    /// (800 toppings) stood a frame still for several.
    /// </remarks>
    public const int MostBodiesPerStep = 32;

    /// <summary>The body count a scene said its world will reach (see <see cref="Expect"/>; 0: none said).</summary>
    public int Expected => expected;

    /// <summary>
    /// Notes that the world will hold <paramref name="bodies"/> bodies: <see cref="LayInExpected"/> lays
    /// in their stock a share a step, ahead of them, instead of as they join.
    /// </summary>
    public void Expect(int bodies) => expected = Math.Max(0, bodies);

    /// <summary>
    /// Between steps: lays in stock for up to <see cref="MostBodiesPerStep"/> more of the bodies the
    /// scene said were coming. False once the stock holds them all.
    /// </summary>
    public bool LayInExpected()
    {
        var bodyCount = world.RigidBodies.Count;
        if (expected <= reservedFor || expected <= bodyCount)
        {
            return false;
        }

        Stock(bodyCount, Math.Min(expected, Math.Max(reservedFor, bodyCount) + MostBodiesPerStep));
        return expected > reservedFor;
    }

    /// <summary>Lays in spares for a world of <paramref name="bodyCount"/> bodies, and arbiters for their contacts.</summary>
    public void Reserve(int bodyCount)
    {
        // Grown by half at a time, so a scene filling up does not lay in a stock per body.
        Stock(bodyCount, bodyCount <= reservedFor ? reservedFor : Math.Max(bodyCount, reservedFor + (reservedFor / 2)));
    }

    // Lays in spares for n bodies, of which bodyCount are in the world now.
    private void Stock(int bodyCount, int n)
    {
        // Islands for the bodies still to come too: each joins as an island of its own.
        StockIslands(Math.Max(bodyCount, Math.Min(n, expected)));

        // Every proxy of the broad phase may move in one step (a turning treat's triangles and the
        // toppings on it): the bag that gathers them, on the workers, holds them all.
        var proxies = world.DynamicTree.Proxies.Count + Math.Max(0, Math.Min(n, expected) - bodyCount);
        if (proxies > movedRoomFor)
        {
            movedRoomFor = Math.Max(proxies, movedRoomFor + (movedRoomFor / 2));
            Lengthen(world.DynamicTree, "movedProxies", movedRoomFor);
        }

        if (n <= reservedFor)
        {
            return;
        }

        reservedFor = n;
        CountBelow();
        for (var c = 0; c < Classes; c++)
        {
            var capacity = SmallestClass << c;
            if (capacity > (4 * n) + 64)
            {
                break;
            }

            // A store of this class holds at least about a quarter of its room (less and it moves
            // down), so n bodies' stores can fill 4n / capacity of them; the few large classes are
            // held by the few large bodies and islands there can be, half as many. Up to 64 the
            // margin is most of the room (a body with a handful of contacts, an island of one to
            // four bodies): every body's store may sit in one of the classes up to 32 at once, and
            // twice the share in 64.
            var wanted = capacity <= 32 ? n + 1 : ((capacity <= 64 ? 8 : 2) * n / capacity) + 1;

            // But no store is taken from a class below what a store is first asked for (a body's
            // Needed(0), an island's IslandNeeds(1)): a store is taken from its class or a larger
            // one. Those classes get no spares, only room in their stacks for what comes back. And
            // up to 32 only a store that sits below a class now, or one of a body still to come,
            // can climb into it (a store that climbs gives back the one it leaves; one that comes
            // down gives back a larger one, which a climber can take): spares for those, not one
            // for every body in every class. Laid in for every body, the spares of the small classes
            // were most of the bytes a topping poured onto a pile cost.
            var toCome = n - bodyCount + 1;
            var bodyWanted = c < FirstBodyClass ? 0 : capacity <= 32 ? Math.Min(wanted, contactsBelow[c] + toCome) : wanted;
            var listWanted = c < FirstBodyClass ? 0 : capacity <= 32 ? Math.Min(wanted, listsBelow[c] + toCome) : wanted;
            var islandWanted = c < FirstIslandClass ? 0 : capacity <= 32 ? Math.Min(wanted, islandsBelow[c] + toCome) : wanted;
            // A stock takes back what it handed out and the stores Jitter made, so it may come to
            // hold a store for every body and island on top of its spares: room for that too.
            Fill(contactSets[c], bodyWanted, n, () => new HashSet<Arbiter>(capacity));
            // The islands on top of the pool all want the class of half the largest island, which
            // is not known yet: a few spares in each class that can be (an island holds at most n
            // bodies, so half of one fits a store of n).
            var poolTop = capacity >= 64 && capacity <= n + 16 ? PoolTop / 4 : 0;
            Fill(bodySets[c], islandWanted + poolTop, n, () => new HashSet<RigidBody>(capacity));
            Fill(bodyLists[c], listWanted, n, () => new List<RigidBody>(capacity));
        }

        // Arbiters: a few contacts a body, as a pile on a mesh has; and room for them in the shards
        // of the map Jitter finds them by (spread by hash, so half as much again in each).
        var pool = ArbiterPool(world);
        var arbiters = 4 * n;
        pool.EnsureCapacity(arbiters);
        while (pool.Count < arbiters - ArbitersInUse())
        {
            pool.Push(NewArbiter());
        }

        var shards = ArbiterShards(world);
        foreach (var shard in shards)
        {
            shard.EnsureCapacity(3 * arbiters / (2 * shards.Length));
        }

        ReserveStepLists(world, n, arbiters);
    }

    // The lists the step fills afresh every time, grown at new highs: the deterministic solve's
    // order of islands and contacts, the arbiters made or broken in a step (bags, whose array is
    // swapped for a longer one) and those whose events wait. Their types are Jitter's own, so they
    // are reached by reflection, only when stock is laid in.
    private static void ReserveStepLists(World world, int bodies, int arbiters)
    {
        EnsureCapacity(world, "islandRanges", bodies + 1);
        EnsureCapacity(world, "handleToIsland", bodies + 1);
        EnsureCapacity(world, "sortedContacts", arbiters);
        EnsureCapacity(world, "dispatchArbiters", arbiters);
        EnsureCapacity(world, "retiredArbiters", arbiters);
        Lengthen(world, "deferredArbiters", arbiters);
        Lengthen(world, "brokenArbiters", arbiters);
    }

    private static object StepList(object owner, string name) =>
        owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(owner)
        ?? throw new MissingFieldException(owner.GetType().FullName, name);

    private static void EnsureCapacity(World world, string name, int capacity)
    {
        var list = StepList(world, name);
        var ensure = list.GetType().GetMethod("EnsureCapacity", [typeof(int)])
            ?? throw new MissingMethodException(list.GetType().FullName, "EnsureCapacity");
        ensure.Invoke(list, [capacity]);
    }

    private static void Lengthen(object owner, string name, int length)
    {
        var bag = StepList(owner, name);
        var field = bag.GetType().GetField("array", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(bag.GetType().FullName, "array");
        var array = field.GetValue(bag) as Array ?? throw new MissingFieldException(bag.GetType().FullName, "array");
        if (array.Length < length)
        {
            var longer = Array.CreateInstance(array.GetType().GetElementType()!, length);
            Array.Copy(array, longer, array.Length);
            field.SetValue(bag, longer);
        }
    }

    // How many stores in use sit below each class (Jitter's own empty ones below them all).
    private void CountBelow()
    {
        Array.Clear(contactsBelow);
        Array.Clear(listsBelow);
        Array.Clear(islandsBelow);
        var bodies = world.RigidBodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            Count(contactsBelow, ContactsOf(bodies[i]).Capacity);
            Count(listsBelow, ConnectionsOf(bodies[i]).Capacity);
        }

        var islands = world.Islands;
        for (var i = 0; i < islands.Count; i++)
        {
            Count(islandsBelow, BodiesOf(islands[i]).Capacity);
        }

        foreach (var island in IslandPool(world))
        {
            Count(islandsBelow, BodiesOf(island).Capacity);
        }

        static void Count(int[] below, int capacity)
        {
            for (var c = ClassOf(capacity) + 1; c < Classes; c++)
            {
                below[c]++;
            }
        }
    }

    // Pooled islands enough for every body to be an island of its own, so no split makes one.
    private void StockIslands(int bodyCount)
    {
        var pool = IslandPool(world);
        var wanted = bodyCount + 1 - world.Islands.Count;
        while (pool.Count < wanted)
        {
            var island = new Island();
            // A set of the class an island of one is given, which holds an island of up to four.
            BodiesOf(island) = new HashSet<RigidBody>(SmallestClass << FirstIslandClass);
            pool.Push(island);
        }
    }

    /// <summary>
    /// Between steps: lays in a share of the stock for the bodies said to be coming
    /// (<see cref="Expect"/>), gives every body and island near the end of its room a roomier store,
    /// and one holding far more room than it uses a smaller one, so the room stays where the pile is.
    /// </summary>
    public void Keep(int step)
    {
        if (step == keptBefore)
        {
            return;
        }

        keptBefore = step;

        // A share of the stock for the bodies a scene said are coming, once a step.
        LayInExpected();
        var islands = world.Islands;
        var largest = 0;
        for (var i = 0; i < islands.Count; i++)
        {
            ref var set = ref BodiesOf(islands[i]);
            largest = Math.Max(largest, set.Count);
            Fit(ref set, bodySets, IslandNeeds(set.Count));
        }

        // The next islands a split hands out get room for half the largest island: a split moves
        // into the island it takes from the pool the part whose search ran out first, and the two
        // searches take a body each in turn, so that part is never the larger by more than one.
        // The rest of the pool gives back what it holds beyond the class an island of one is
        // given, for the islands on top to take when the largest grows.
        var top = 0;
        foreach (var island in IslandPool(world))
        {
            if (top++ < PoolTop)
            {
                Fit(ref BodiesOf(island), bodySets, (largest / 2) + 8);
            }
            else
            {
                Fit(ref BodiesOf(island), bodySets, IslandNeeds(1), slack: 2);
            }
        }

        var bodies = world.RigidBodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            ref var contacts = ref ContactsOf(body);
            Fit(ref contacts, contactSets, Needed(contacts.Count));
            ref var connections = ref ConnectionsOf(body);
            var needed = Needed(connections.Count);
            if (connections.Capacity < needed || (connections.Capacity > Slack * needed && Spare(bodyLists, needed)))
            {
                var other = Take(bodyLists, needed, static c => new List<RigidBody>(c));
                other.AddRange(connections);
                connections.Clear();
                Give(bodyLists, connections);
                connections = other;
                Exchanges++;
            }
        }
    }

    // Room for twice what a store holds plus a margin: one step rarely more than doubles a store.
    private static int Needed(int count) => (2 * count) + 8;

    // An island can take in several others in one step (a pile pushed together): more room.
    private static int IslandNeeds(int count) => (4 * count) + 16;

    private void Fit<T>(ref HashSet<T> set, Stack<HashSet<T>>[] stock, int needed, int slack = Slack)
    {
        var capacity = set.Capacity;
        if (capacity >= needed && (capacity <= slack * needed || !Spare(stock, needed)))
        {
            return;
        }

        var other = Take(stock, needed, static c => new HashSet<T>(c));
        foreach (var item in set)
        {
            other.Add(item);
        }

        set.Clear();
        Give(stock, set);
        set = other;
        Exchanges++;
    }

    // True when the stock has a store of about the room needed (its class or the next): a roomy store
    // is swapped for a smaller one only then, never for another roomy one.
    private static bool Spare<T>(Stack<T>[] stock, int needed)
    {
        var c = ClassFor(needed);
        return stock[c].Count > 0 || (c + 1 < Classes && stock[c + 1].Count > 0);
    }

    private T Take<T>(Stack<T>[] stock, int needed, Func<int, T> make)
    {
        var c = ClassFor(needed);
        for (var k = c; k < Classes; k++)
        {
            if (stock[k].TryPop(out var spare))
            {
                return spare;
            }
        }

        Shortfalls++;
        return make(SmallestClass << Math.Min(c, Classes - 1));
    }

    private static void Give<T>(Stack<HashSet<T>>[] stock, HashSet<T> set)
    {
        var c = ClassOf(set.Capacity);
        if (c >= 0)
        {
            stock[c].Push(set);
        }
    }

    private static void Give(Stack<List<RigidBody>>[] stock, List<RigidBody> list)
    {
        var c = ClassOf(list.Capacity);
        if (c >= 0)
        {
            stock[c].Push(list);
        }
    }

    // The smallest class whose stores hold at least this many.
    private static int ClassFor(int needed)
    {
        var c = 0;
        while (c < Classes - 1 && SmallestClass << c < needed)
        {
            c++;
        }

        return c;
    }

    // The class a store of this capacity can stand in for (-1: smaller than the smallest, let go).
    private static int ClassOf(int capacity)
    {
        if (capacity < SmallestClass)
        {
            return -1;
        }

        var c = 0;
        while (c < Classes - 1 && SmallestClass << (c + 1) <= capacity)
        {
            c++;
        }

        return c;
    }

    private static void Fill<T>(Stack<T> stock, int wanted, int given, Func<T> make)
    {
        stock.EnsureCapacity(wanted + given);
        while (stock.Count < wanted)
        {
            stock.Push(make());
        }
    }

    private static Stack<T>[] NewStock<T>()
    {
        var stock = new Stack<T>[Classes];
        for (var i = 0; i < Classes; i++)
        {
            stock[i] = new Stack<T>();
        }

        return stock;
    }

    private int ArbitersInUse()
    {
        var n = 0;
        var bodies = world.RigidBodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            n += ContactsOf(bodies[i]).Count;
        }

        return n / 2;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island IslandOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    // Jitter's split search, per thread: a queue and a list of visited bodies for each side.
    private static ref Queue<RigidBody>? SearchQueue(object? helper, int side) =>
        ref side == 0 ? ref LeftSearchQueue(helper) : ref RightSearchQueue(helper);

    private static ref List<RigidBody>? Visited(object? helper, int side) =>
        ref side == 0 ? ref VisitedLeft(helper) : ref VisitedRight(helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "leftSearchQueue")]
    private static extern ref Queue<RigidBody>? LeftSearchQueue([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "rightSearchQueue")]
    private static extern ref Queue<RigidBody>? RightSearchQueue([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "visitedBodiesLeft")]
    private static extern ref List<RigidBody>? VisitedLeft([UnsafeAccessorType(IslandHelper)] object? helper);

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "visitedBodiesRight")]
    private static extern ref List<RigidBody>? VisitedRight([UnsafeAccessorType(IslandHelper)] object? helper);

    /// <summary>The lock Jitter steps every multi-threaded world under (its worker pool is one for the process).</summary>
    public static Lock PoolLock => MultiThreadStepLock(null);

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "MultiThreadStepLock")]
    private static extern ref Lock MultiThreadStepLock(World? world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredContacts")]
    private static extern ref ThreadLocal<Queue<int>> DeferredContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredSmallConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredSmallConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    // The map's type is internal to Jitter, so its shards are reached by reflection, only when
    // stock is laid in (never in a step).
    private static Dictionary<ArbiterKey, Arbiter>[] ArbiterShards(World world)
    {
        const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
        var map = typeof(World).GetField("arbiters", Private)?.GetValue(world);
        return map?.GetType().GetField("dictionaries", Private)?.GetValue(map) as Dictionary<ArbiterKey, Arbiter>[]
            ?? throw new MissingFieldException(typeof(World).FullName, "arbiters.dictionaries");
    }

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Arbiter NewArbiter();
}
