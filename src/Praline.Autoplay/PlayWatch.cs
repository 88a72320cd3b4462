using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Game.Flow;
using Praline.Game.Props;

namespace Praline.Autoplay;

/// <summary>
/// Watches one play-through for the moments a player looks at closest and keeps three figures: the
/// pieces that stay in the vessel while they melt, how far any piece jumps against the vessel while
/// it hops to the burner, and the share of the treat's topping points that hold a topping at the
/// clear scene.
/// </summary>
/// <remarks>
/// Call <see cref="Frame"/> after every frame of the play-through. It only reads the scene. Main
/// thread only.
/// </remarks>
public sealed class PlayWatch
{
    private readonly List<Node> hopPieces = [];
    private readonly List<Vector3> lastOffsets = [];
    private InGameStageName? lastStage;
    private Vector3 lastVessel;
    private bool hopping;

    /// <summary>The pattern watched (the one played when the pouring ended).</summary>
    public string Pattern { get; private set; } = "";

    /// <summary>Pieces listed in the bowl when melting began (the ones that landed).</summary>
    public int Landed { get; private set; } = -1;

    /// <summary>Of those, the ones still listed and inside the vessel's volume when dipping began.</summary>
    public int Kept { get; private set; } = -1;

    /// <summary>Pieces anywhere in the scene, not listed in the bowl, that are neither melting nor gone when dipping began: left frozen.</summary>
    public int Stranded { get; private set; } = -1;

    /// <summary>The largest distance any listed piece moved against the vessel in one frame of the hop.</summary>
    public float HopJump { get; private set; }

    /// <summary>The frame of the hop (from 1) with the largest jump.</summary>
    public int HopJumpFrame { get; private set; }

    /// <summary>Frames the hop lasted.</summary>
    public int HopFrames { get; private set; }

    /// <summary>Topping points on the treat, read at the clear scene.</summary>
    public int Points { get; private set; } = -1;

    /// <summary>Of those, the points holding a topping.</summary>
    public int Occupied { get; private set; } = -1;

    /// <summary>Occupied over all points (0 before the clear scene).</summary>
    public float ToppingShare => Points > 0 ? Occupied / (float)Points : 0f;

    /// <summary>True once the clear scene has been seen.</summary>
    public bool Done => Points >= 0;

    /// <summary>One line with the three figures.</summary>
    public override string ToString() =>
        $"{Pattern}: pieces kept {Kept}/{Landed} (stranded {Stranded}), hop jump {HopJump:F3} (frame {HopJumpFrame} of {HopFrames}), toppings {Occupied}/{Points} ({ToppingShare:P0})";

    /// <summary>Reads the scene after a frame.</summary>
    public void Frame()
    {
        var flow = GameProgressManager.Instance;
        var pattern = StageManager.Instance?.nowPatternStage;
        if (flow is null || pattern is null)
        {
            return;
        }

        if (flow.SceneEquals(SceneName.Clear))
        {
            if (!Done && Landed >= 0)
            {
                CountPoints(pattern);
            }

            return;
        }

        var stage = pattern.nowInGameStagePlan?.inGameStageName;
        var bowl = pattern.bowlInfo;
        if (bowl?.bowlContent is not { } vessel)
        {
            return;
        }

        if (stage != lastStage)
        {
            if (stage == InGameStageName.Melting)
            {
                BeginHop(pattern, bowl);
            }
            else if (stage == InGameStageName.Dipping)
            {
                CountKept(bowl, vessel);
            }

            lastStage = stage;
        }

        if (hopping)
        {
            WatchHop(vessel);
        }
        else if (stage == InGameStageName.PuttingIn)
        {
            Track(bowl, vessel);
        }
    }

    // Where each listed piece sat against the vessel, frame by frame while pouring: the hop's first
    // frame runs in the frame the melting stage begins, so the frame before is the reference.
    private void Track(BowlInfo bowl, Node vessel)
    {
        hopPieces.Clear();
        lastOffsets.Clear();
        foreach (var piece in bowl.insideSolidObjects)
        {
            hopPieces.Add(piece.Node);
            lastOffsets.Add(piece.Node.Position - vessel.Position);
        }

        lastVessel = vessel.Position;
    }

    private void BeginHop(PatternStage pattern, BowlInfo bowl)
    {
        var plans = StageManager.Instance?.patternPlans ?? [];
        var plan = pattern.nowPatternPlan;
        Pattern = plan is null ? "" : $"pattern {Array.IndexOf(plans, plan)} ({plan.dippingObject?.Node.Name})";
        Landed = bowl.insideSolidObjects.Count;
        hopping = true;
        HopJump = 0f;
        HopFrames = 0;
    }

    // The hop is over in the first frame the vessel stands still: it has landed, and the little
    // push the pieces get on landing is the hop's end, not part of the ride.
    private void WatchHop(Node vessel)
    {
        if (vessel.Position == lastVessel)
        {
            hopping = false;
            return;
        }

        lastVessel = vessel.Position;

        HopFrames++;
        for (var i = 0; i < hopPieces.Count; i++)
        {
            if (!hopPieces[i].Alive())
            {
                continue;
            }

            var offset = hopPieces[i].Position - vessel.Position;
            var jump = Vector3.Distance(offset, lastOffsets[i]);
            if (jump > HopJump)
            {
                HopJump = jump;
                HopJumpFrame = HopFrames;
            }

            lastOffsets[i] = offset;
        }
    }

    private void CountKept(BowlInfo bowl, Node vessel)
    {
        var inner = VesselVolume(vessel);
        var kept = 0;
        foreach (var piece in bowl.insideSolidObjects)
        {
            if (piece.Alive() && piece.isInsideContentBowl && inner is { } b && Inside(b, vessel.Position, piece.Node.Position))
            {
                kept++;
            }
        }

        Kept = kept;
        var stranded = 0;
        foreach (var piece in SceneManager.ActiveScene.FindAll<SolidObject>(includeInactive: false))
        {
            if (!piece.isInsideContentBowl && piece.Node.LocalScale.X > 0f && piece.rb is not null)
            {
                stranded++;
            }
        }

        Stranded = stranded;
    }

    /// <summary>What the vessel's colliders enclose (its inside and its floor), or null without any.</summary>
    private static Bounds? VesselVolume(Node vessel)
    {
        Bounds? all = null;
        foreach (var c in vessel.GetComponentsInChildren<Collider>(includeInactive: false))
        {
            var b = c.bounds;
            if (all is { } a)
            {
                a.Encapsulate(b);
                all = a;
            }
            else
            {
                all = b;
            }
        }

        return all;
    }

    /// <summary>Within the vessel's colliders: under its rim, above its floor, and no farther from its axis than the rim.</summary>
    private static bool Inside(Bounds vessel, Vector3 axis, Vector3 p)
    {
        var radius = vessel.Extents.X;
        var flat = new Vector2(p.X - axis.X, p.Z - axis.Z);
        return p.Y >= vessel.Min.Y && p.Y <= vessel.Max.Y && flat.Length() <= radius;
    }

    private void CountPoints(PatternStage pattern)
    {
        var treat = pattern.dippingObjectInfo;
        if (treat is null)
        {
            return;
        }

        var points = treat.Node.GetComponentsInChildren<ToppingPoint>(includeInactive: false);
        Points = points.Count;
        Occupied = points.Count(p => p.isOccupied);
    }
}
