namespace Praline.Engine.Physics;

// A scene that says what is coming: room made ahead, a share a step, instead of inside the steps
// that bring the crowd.
public sealed partial class PhysicsWorld
{
    private int mostBodies;

    /// <summary>
    /// Makes room ahead for a crowd of <paramref name="crowd"/>'s size: both
    /// <see cref="ReserveBodies"/> and <see cref="ReservePairs"/>.
    /// </summary>
    public void Reserve(PhysicsCrowd crowd)
    {
        ReserveBodies(crowd.Bodies);
        ReservePairs(crowd.Pairs, crowd.Bodies);
    }

    /// <summary>
    /// Lays in, over the next steps, what the contacts and islands of <paramref name="bodies"/> bodies
    /// will need (the most the world will hold at once, counting each rigid body and each collider
    /// without one), instead of as they join.
    /// </summary>
    /// <remarks>
    /// A body joining a pile lays in sets and lists for its contacts and its island, which was most of
    /// the 24 KB a topping poured onto a pile cost, and what young collections then had to keep. Laid
    /// in ahead, at most <see cref="MostBodiesLaidInPerStep"/> bodies' share a step (800 bodies in 25
    /// steps, half a second), a frame is never held up much by it; a call while a scene shows
    /// something quiet (a start screen) moves that work out of play. What is laid in stays, as the stock that bodies
    /// leave behind always does, and holds nothing up: the steps cost no more for it. Nothing the
    /// bodies do changes (a store is moved to a roomier one, in its order, as it is anyway).
    /// Main thread, between steps (it waits for a step solving).
    /// </remarks>
    public void ReserveBodies(int bodies)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bodies);
        if (disposed)
        {
            return;
        }

        AwaitStep();
        stores.Expect(bodies);
        mostBodies = 0;

        // The layer's own room for the crowd's contacts and lists: small, laid in at once.
        ReserveForBodies(bodies);
        ReserveForColliders(bodies);
    }

    /// <summary>
    /// Grows, over the next steps, the broad phase's table of potential pairs to the size a crowd of
    /// <paramref name="pairs"/> would grow it to, and holds it there until that crowd (of about
    /// <paramref name="bodies"/> bodies) has come and gone.
    /// </summary>
    /// <remarks>
    /// <para>
    /// Without it the crowd grows the table itself, doubling it inside the step that reaches each new
    /// size (262 KB up to 4 MB: 14-27 ms steps as a roll stage's pile met its treat). Ahead, the table
    /// is doubled at most once a step and no step is asked to make more than
    /// <c>MostNewPairsPerStep</c> pairs of the hold: a table for 66,000 pairs takes about ten steps.
    /// </para>
    /// <para>
    /// Holding a large table costs every step a pass over the pairs that hold it up (about 2 ms a
    /// step on one thread for a table of 262,144 slots), so call this shortly before the crowd comes,
    /// not long ahead. While the crowd is still to come the hold leaves a third of the table free,
    /// for pairs that come in a rush. Once the world's colliders have risen by a quarter of
    /// <paramref name="bodies"/> above their fewest since the call, the hold lets go as it does for
    /// a crowd that grew the table by itself, when half of what it was held for has left: so the
    /// crowd of the play-through before, cleared after the call, leaves the table as it is. A table
    /// already as large is kept; a later call replaces this one. With <paramref name="bodies"/> 0 the
    /// crowd is taken as there already (a pile about to be pressed together): once grown, the table
    /// is held as one the crowd grew itself, and let go once half of it has left. The pairs that
    /// hold the table up never meet a collider or a query: the bodies move as they would have. The
    /// steps that double the table are solved on one thread, where Jitter does it several times
    /// faster than on its workers.
    /// </para>
    /// </remarks>
    public void ReservePairs(int pairs, int bodies)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pairs);
        ArgumentOutOfRangeException.ThrowIfNegative(bodies);
        if (disposed)
        {
            return;
        }

        AwaitStep();
        pairFloor.Reserve(Internal.PairTableFloor.SlotsFor(pairs), bodies / 2);
    }

    /// <summary>
    /// The most bodies the world has held at once, and the most potential pairs, since the last
    /// <see cref="ReserveBodies"/> and <see cref="ReservePairs"/> (or since it began): what the crowd came to, for the next reservation of
    /// the same scene.
    /// </summary>
    public PhysicsCrowd MostHeld
    {
        get
        {
            AwaitStep();
            return new PhysicsCrowd(Math.Max(mostBodies, world.RigidBodies.Count), pairFloor.MostPairs);
        }
    }

    /// <summary>How many times the broad phase made itself a new table of pairs, grown or shrunk, as seen between steps.</summary>
    internal int PairTableResizes => pairFloor.Resizes;

    /// <summary>The table of pairs the standing reservation grows and holds (0: none stands, or it has let go).</summary>
    internal int ReservedPairSlots => pairFloor.ReservedSlots;

    /// <summary>Most bodies whose stock one step's bookkeeping lays in ahead (see <see cref="ReserveBodies"/>).</summary>
    internal const int MostBodiesLaidInPerStep = Internal.JitterStores.MostBodiesPerStep;

    /// <summary>The bodies the stock is laid in for ahead (see <see cref="ReserveBodies"/>).</summary>
    internal int ExpectedBodies => stores.Expected;

    private void NoteMostBodies() => mostBodies = Math.Max(mostBodies, world.RigidBodies.Count);
}
