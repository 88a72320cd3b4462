using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Timing;
using Praline.Game.Flow;
using Praline.Game.Props;

namespace Praline.Autoplay;

public sealed partial class AutoplayBot
{
    // The most a drag may travel across a phone-sized screen in one go, in pixels.
    private const float LongestTear = 360f;

    private void PlayStage(InGameStagePlan plan)
    {
        var pattern = eyes.Pattern();
        if (pattern is null)
        {
            return;
        }

        switch (plan.inGameStageName)
        {
            case InGameStageName.Tearing:
                Tear(pattern);
                break;
            case InGameStageName.PuttingIn:
                Pour(pattern);
                break;
            case InGameStageName.Melting:
                Stir(pattern);
                break;
            case InGameStageName.Dipping:
                Dip(pattern);
                break;
            case InGameStageName.ToppingSprinkle:
                Sprinkle(pattern, plan);
                break;
            case InGameStageName.ToppingRoll:
                Roll(pattern, plan);
                break;
            default:
                // The first and the taking-out stages want nothing from the finger.
                Activity = "watching";
                break;
        }
    }

    // A drag to the right across the pack, as long as the screen allows; short screens take a few.
    private void Tear(PatternStage pattern)
    {
        if (!Ready() || Eyes.On(pattern.bottleInfo?.Node) is not { } pack || !eyes.AtRest(pack))
        {
            return;
        }

        var width = Engine.Timing.Screen.Width;
        var length = Math.Min(LongestTear, width - 30f) * Between(0.97f, 1f);
        var fromX = Math.Clamp(pack.X - (length * 0.5f), 15f, Math.Max(15f, width - 15f - length));
        var from = new Vector2(fromX, pack.Y + Between(-20f, 20f));
        var to = from + new Vector2(length, Between(-25f, 25f));
        Do("tearing", gestures.Drag(from, to, Between(0.5f, 0.8f), 0.1f));
        WaitSeconds(0.4f, 0.8f);
    }

    // Hold over the pack and let go once the scale's needle shows the full weight.
    private void Pour(PatternStage pattern)
    {
        if (eyes.ScaleNeedle(pattern) >= 1f)
        {
            if (Input.Busy)
            {
                Input.Cancel();
                WaitSeconds(0.5f, 1f);
            }

            Activity = "watching the scale";
            return;
        }

        if (!Ready() || Eyes.On(pattern.bottleInfo?.Node) is not { } pack)
        {
            return;
        }

        Do("pouring", gestures.Hold(Eyes.OnScreen(pack), Between(2.5f, 4f)));
        WaitSeconds(0.2f, 0.4f);
    }

    // Stir in circles round the stick until the chocolate has melted.
    private void Stir(PatternStage pattern)
    {
        var bowl = pattern.bowlInfo;
        if (bowl is not null && bowl.waterFillPerone >= 1f)
        {
            if (Input.Busy)
            {
                Input.Cancel();
            }

            Activity = "watching it melt";
            return;
        }

        var at = Eyes.On(pattern.stirStick?.Node) ?? eyes.ScreenCentre();
        if (!Ready())
        {
            return;
        }

        var perTurn = Between(0.8f, 1.1f);
        Do("stirring", gestures.Circles(Eyes.OnScreen(at, 70f), Between(35f, 50f), Between(2.5f, 4f), perTurn));
        WaitSeconds(0.2f, 0.4f);
    }

    // Take the treat and draw it straight down into the bowl; it only ever goes down.
    private void Dip(PatternStage pattern)
    {
        var treatNode = pattern.dippingObjectInfo?.Node;
        if (!Ready() || Eyes.On(treatNode) is not { } treat || !eyes.AtRest(treat))
        {
            return;
        }

        var bowlX = Eyes.On(pattern.bowlInfo?.bowlContent)?.X ?? treat.X;
        var from = Eyes.OnScreen(treat, 20f);
        var to = Eyes.OnScreen(new Vector2(bowlX + Between(-10f, 10f), from.Y - Between(420f, 520f)), 15f);
        Do("dipping", gestures.Drag(from, to, Between(1.4f, 2f), Between(0.4f, 0.6f)));
        WaitSeconds(0.6f, 1f);
    }

    // Grab a shaker, bring it over the treat and wobble there, until the next button shows; a person
    // tries every topping on the shelf once before moving on, so each shaker gets one turn first.
    private void Sprinkle(PatternStage pattern, InGameStagePlan plan)
    {
        var plate = pattern.toppingPlate;
        var shakers = plate?.nowToppingBottleInfos;
        var triedAll = shakers is null || shakers.TrueForAll(sprinkledWith.Contains);
        if (triedAll && (Activity != "sprinkling" || Ready()) && PressNextWhenCovered(plan, pattern.dippingObjectInfo, fromAbove: true))
        {
            return;
        }

        var treatNode = pattern.dippingObjectInfo?.Node;
        if (!Ready() || plate is null || treatNode is null || shakers is null || shakers.Count == 0
            || Eyes.On(treatNode) is not { } treat || !eyes.AtRest(treat))
        {
            return;
        }

        var pick = random.Next(shakers.Count);
        for (var i = 0; i < shakers.Count && !triedAll && sprinkledWith.Contains(shakers[pick]); i++)
        {
            pick = (pick + 1) % shakers.Count;
        }

        var shaker = shakers[pick];
        if (Eyes.On(shaker.Node) is not { } grab)
        {
            return;
        }

        sprinkledWith.Add(shaker);

        // A grabbed shaker follows the finger from the plate: 720 pixels carry it 15 world units. A
        // person sprinkles where the treat still looks bare, not always its middle (a ring
        // doughnut's middle is its hole).
        var offset = BareSpot(pattern.dippingObjectInfo!, plate.nowToppingInfos) - plate.Node.Position;
        var aim = Eyes.OnScreen(grab + (new Vector2(offset.X, offset.Z) * (720f / 15f)), 30f);
        Do("sprinkling", Sprinkling(grab, aim));
        WaitSeconds(0.3f, 0.6f);
    }

    /// <summary>
    /// Of a few spots on the treat's coating that face up, the one with the fewest toppings stuck
    /// around it, as a person sees it; the treat's middle when none faces up.
    /// </summary>
    private Vector3 BareSpot(DippingObjectInfo treat, List<ToppingInfo> toppings)
    {
        var spots = treat.Node.GetComponentsInChildren<ToppingPoint>(false);
        var best = treat.CoatingBounds()?.Center ?? treat.Node.Position;
        var fewest = int.MaxValue;
        for (var k = 0; k < 16 && spots.Count > 0; k++)
        {
            var spot = spots[random.Next(spots.Count)].Node;
            if (spot.Up.Y < 0.3f)
            {
                continue;
            }

            var p = spot.Position;
            var stuck = 0;
            foreach (var t in toppings)
            {
                if (t.Alive() && t.Node.IsChildOf(treat.Node) && Vector3.DistanceSquared(t.Node.Position, p) < 0.4f * 0.4f)
                {
                    stuck++;
                }
            }

            if (stuck < fewest)
            {
                fewest = stuck;
                best = p;
            }
        }

        return best;
    }

    private IEnumerable<Pointer> Sprinkling(Vector2 grab, Vector2 aim)
    {
        foreach (var p in gestures.Drag(grab, aim, Between(0.4f, 0.6f), linger: 0f))
        {
            if (!p.Down)
            {
                break;
            }

            yield return p;
        }

        foreach (var p in gestures.Circles(aim, Between(18f, 28f), Between(2f, 3f), Between(0.8f, 1.1f)))
        {
            yield return p;
        }
    }

    // Roll the treat to and fro across the plate until the next button shows.
    private void Roll(PatternStage pattern, InGameStagePlan plan)
    {
        if (PressNextWhenCovered(plan, pattern.dippingObjectInfo, fromAbove: false))
        {
            return;
        }

        var treatNode = pattern.dippingObjectInfo?.Node;
        var plate = pattern.toppingPlate;
        if (!Ready() || treatNode is null || plate is null || Eyes.On(treatNode) is not { } treat || !eyes.AtRest(treat))
        {
            return;
        }

        // Roll over the toppings lying on the tray: toward a patch of them, a little past it.
        var target = ToppingPatch(plate, treatNode) ?? plate.Node.Position;
        var offset = target - treatNode.Position;
        if (pattern.dippingObjectInfo!.toppingStyleName == ToppingStyleName.RollAround)
        {
            offset.Z = 0f;
        }

        var flat = new Vector2(offset.X, offset.Z);
        var distance = flat.Length();
        var direction = distance > 0.3f ? flat / distance : new Vector2(random.Next(2) == 0 ? -1f : 1f, 0f);
        var seconds = Math.Clamp((distance / 5f) + Between(0.15f, 0.35f), 0.2f, 0.9f);
        var from = Eyes.OnScreen(treat, 100f);
        var to = from + (direction * Between(70f, 110f));
        Do("rolling", gestures.Drag(from, to, 0.08f, seconds));
        WaitSeconds(0.3f, 0.6f);
    }

    /// <summary>
    /// Where the loose toppings on the tray lie thickest, as a person sees them: of a few loose ones in
    /// view, the one with the most loose neighbours; null with none in view.
    /// </summary>
    private Vector3? ToppingPatch(ToppingPlate plate, Node treat)
    {
        var loose = plate.nowToppingInfos;
        Vector3? best = null;
        var most = -1;
        for (var k = 0; k < 6 && loose.Count > 0; k++)
        {
            var candidate = loose[random.Next(loose.Count)];
            if (!candidate.Alive() || candidate.Node.IsChildOf(treat) || Eyes.On(candidate.Node) is null)
            {
                continue;
            }

            var p = candidate.Node.Position;
            var neighbours = 0;
            foreach (var other in loose)
            {
                if (other.Alive() && Vector3.DistanceSquared(other.Node.Position, p) < 0.8f * 0.8f && !other.Node.IsChildOf(treat))
                {
                    neighbours++;
                }
            }

            if (neighbours > most)
            {
                most = neighbours;
                best = p;
            }
        }

        return best;
    }

    /// <summary>
    /// The next button of a topping stage: a person goes on sprinkling or rolling, once it shows, while
    /// the treat still looks bare where this stage can cover it (from above while sprinkled), for a
    /// few seconds at most, then presses it.
    /// </summary>
    private bool PressNextWhenCovered(InGameStagePlan plan, DippingObjectInfo? treat, bool fromAbove)
    {
        if (Activity == "next" || Eyes.NextButton(plan) is null)
        {
            return PressNextWhenShown(plan);
        }

        if (!ReferenceEquals(nextSeenFor, plan))
        {
            nextSeenFor = plan;
            nextSeenAt = Time.time;
        }

        if (treat.Alive() && Time.time - nextSeenAt < MoreToppingSeconds && LooksBare(treat!, fromAbove))
        {
            return false;
        }

        return PressNextWhenShown(plan);
    }

    /// <summary>
    /// True when more than one in sixteen of the spots of the treat's coating has no topping stuck on
    /// it, or with <paramref name="fromAbove"/> more than one in twenty of those facing up.
    /// </summary>
    private static bool LooksBare(DippingObjectInfo treat, bool fromAbove)
    {
        var looked = 0;
        var bare = 0;
        foreach (var spot in treat.Node.GetComponentsInChildren<ToppingPoint>(false))
        {
            if (fromAbove && spot.Node.Up.Y < 0.3f)
            {
                continue;
            }

            looked++;
            var covered = false;
            foreach (var child in spot.Node.Children)
            {
                covered |= child.GetComponent<ToppingInfo>() is not null;
            }

            bare += covered ? 0 : 1;
        }

        return bare * (fromAbove ? 20 : 16) > looked;
    }

    // The next button: a person stops what they are doing and presses it once it has stopped moving.
    private bool PressNextWhenShown(InGameStagePlan plan)
    {
        var next = Eyes.NextButton(plan);

        // Pressed: the stage is wrapping up; only a press that missed is tried again.
        if (Activity == "next" && (next is null || !Ready()))
        {
            return true;
        }

        if (next is null)
        {
            return false;
        }

        Input.Cancel();
        Do("next", gestures.Tap(gestures.Near(next.Value, 4f)));
        WaitSeconds(0.8f, 1.2f);
        return true;
    }

    // Most seconds a person goes on topping a treat that still looks bare once the next button shows.
    private const float MoreToppingSeconds = 8f;

    private InGameStagePlan? nextSeenFor;
    private float nextSeenAt;
}
