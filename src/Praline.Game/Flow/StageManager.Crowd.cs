using Praline.Engine.Core;
using Praline.Engine.Physics;
using Praline.Game.Props;

namespace Praline.Game.Flow;

// What a play-through's physics will hold, said ahead so that the physics world makes its room before
// play needs it: the bodies' stock while the start scene shows, the pile's table of pairs as the
// sprinkling begins, and its growth as the roll stage begins.
public sealed partial class StageManager
{
    /// <summary>
    /// Toppings a play-through is expected to leave in the world the first time its pattern is
    /// played, when its plate makes none ahead: twice the count the sprinkling waits for. A plate
    /// that makes its toppings ahead says how many it expects (<see cref="ToppingPlate.toppingsAhead"/>);
    /// the bot's play-throughs of the six patterns sprinkled 830-1,520.
    /// </summary>
    public const int ExpectedToppings = SprinkleToppingThreshold * 2;

    /// <summary>Bodies of a pattern's props beside its pieces and toppings (the bowl, the treat, the tray and the rest: about 40).</summary>
    public const int PropBodies = 64;

    /// <summary>
    /// Potential pairs a body of the sprinkled and rolled pile is expected to keep the first time a
    /// pattern is played: the bot's piles kept 25 to 80 a body by pattern (32,000 to 129,000 pairs),
    /// the most at the roll stage.
    /// </summary>
    public const int PairsPerBody = 60;

    /// <summary>
    /// How many times the potential pairs a pile kept by the end of the sprinkling the roll stage
    /// may bring it to, as the treat is pressed into it and turned. The strawberry's went from
    /// 63,000 to 130,000 headless and from 68,000 to 182,000 in the window, which made Jitter double
    /// its table in the middle of the roll; the other five patterns' rolls kept no more than their
    /// sprinkling left (32,000-54,000), so their tables (262,144 slots, room for 131,072 pairs) are
    /// seldom grown for nothing.
    /// </summary>
    public const float RollPairsGrowth = 2.5f;

    /// <summary>
    /// The most potential pairs the roll stage asks room for: what a table of 524,288 slots holds.
    /// The bot's rolls kept at most 182,000; asked for three times a large pile's pairs without
    /// this cap, the strawberry's roll was given a table of a million slots, and its steps passed
    /// over the 175,000 pairs that held it up.
    /// </summary>
    public const int RollMostPairs = (1 << 18) - 1;

    // What each pattern's last play-through held, by pattern index: a pattern played again expects
    // that, and a quarter more, rather than the first guess (the bot's piles kept 32,000 to 129,000
    // potential pairs, by pattern).
    private readonly Dictionary<int, PhysicsCrowd> crowdOfPattern = [];
    private int crowdPattern = -1;
    private PhysicsCrowd expectedCrowd;

    /// <summary>What the current play-through's physics world was told to expect.</summary>
    public PhysicsCrowd ExpectedCrowd => expectedCrowd;

    /// <summary>
    /// The crowd a play-through of <paramref name="stage"/> (pattern <paramref name="patternIndex"/>)
    /// brings: the first time, its props, the pieces it pours and the toppings expected, piled as
    /// densely as <see cref="PairsPerBody"/> says; after that, what its last play-through in this run came to,
    /// and a quarter more.
    /// </summary>
    public PhysicsCrowd CrowdOf(int patternIndex, PatternStage stage)
    {
        if (crowdOfPattern.TryGetValue(patternIndex, out var last) && last.Bodies > 0)
        {
            return new PhysicsCrowd(last.Bodies + (last.Bodies / 4), last.Pairs + (last.Pairs / 4));
        }

        var pieces = stage.bowlInfo?.scalerInfo is { } scaler && scaler.Alive() ? Math.Max(0, scaler.answerCount) : 0;
        var toppings = stage.toppingPlate is { } plate && plate.Alive() && plate.toppingsAhead > 0 ? plate.toppingsAhead : ExpectedToppings;
        return PhysicsCrowd.Piled(PropBodies + pieces + toppings, PairsPerBody);
    }

    // Called once a pattern is built, behind the start scene: the bodies' stock is laid in over the
    // start scene's frames. What the play-through before held is kept for its pattern first.
    private void ExpectCrowd(int patternIndex, PatternStage stage)
    {
        var world = PhysicsWorld.Of(Node.Scene);
        if (crowdPattern >= 0)
        {
            crowdOfPattern[crowdPattern] = world.MostHeld;
        }

        crowdPattern = patternIndex;
        expectedCrowd = CrowdOf(patternIndex, stage);
        world.ReserveBodies(expectedCrowd.Bodies);
    }

    // Called as the roll stage begins, before the treat is on the tray: the table the pile may need
    // once pressed together is grown over the next steps, while the pile lies still and its steps are
    // cheap, not in a step of the roll itself. A pattern played before said its roll's pairs already.
    private void ExpectRoll()
    {
        var world = PhysicsWorld.Of(Node.Scene);
        var pairs = (int)Math.Min(RollMostPairs, world.MostHeld.Pairs * RollPairsGrowth);
        if (pairs > expectedCrowd.Pairs)
        {
            world.ReservePairs(pairs, bodies: 0);
        }
    }

    // Called as the sprinkling begins, before a topping falls: the table of pairs the pile will need
    // is grown over the next few steps and held until the pile has come and been cleared away.
    // Not sooner: a table held that large costs every step a pass over it.
    private void ExpectPile()
    {
        if (expectedCrowd.Pairs > 0)
        {
            PhysicsWorld.Of(Node.Scene).ReservePairs(expectedCrowd.Pairs, expectedCrowd.Bodies);
        }
    }
}
