using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Engine.Timing;
using Praline.Game.Common;
using Praline.Game.Props;
using EngineInput = Praline.Engine.Input.Input;

namespace Praline.Game.Flow;

/// <summary>
/// The stage input: every frame the single pointer becomes actions on the props of the current stage.
/// Drags are measured from the press and divided by fixed pixel constants, whatever the screen size.
/// </summary>
public partial class PatternStage
{
    // Pixels that make a whole tear, and pixels per 10 (stirring, dipping) or 15 (sprinkling) world units.
    private const float TearPixels = 300f;
    private const float DragPixels = 720f;
    private const float StirAndDipUnits = 10f;
    private const float SprinkleUnits = 15f;
    private const float SprinkleHeight = 5f;
    private const float HeatPerSecond = 0.3f;
    private const float FillPerSecond = 0.2f;
    private const float DippingSideReach = 2f;
    private const float RollSpeed = 5f;
    private const float RollDegreesPerSecond = 500f;

    // A turning centre closer to the floor than this is no radius to roll on.
    private const float MinRollRadius = 0.2f;

    public Vector3 tearingInitialScreenPos;
    public float tearingInitialPerone;
    public Vector3 meltingInitialScreenPos;
    public Vector3 meltingInitialStirstickPos;

    /// <summary>Reference pointer position of the dipping drag; re-based at a side limit.</summary>
    public Vector3 dippingInitialScreenPos;

    /// <summary>Reference object position of the dipping drag; re-based at a side limit.</summary>
    public Vector3 dippingInitialDippingObjectPos;

    // High at first, so the first placement is always allowed.
    private float previousDippingObjectPosY = 999f;

    public Vector3 toppingSprinkleInitialScreenPos;
    public Vector3 toppingSprinkleInitialObjectPos;
    public Vector3 toppingInitialScreenPos;
    public Quaternion toppingInitialDippingObjectRot;
    public Vector3 toppingInitialDippingObjectPos;

    // Held time since the last poured piece; kept across releases.
    private float puttingInDelayDeltime;

    /// <summary>The shaker grabbed in the sprinkle stage; null when none is held.</summary>
    public ToppingBottleInfo? nowSelectedToppingBottleInfo;

    /// <inheritdoc />
    protected override void Update()
    {
        var plan = nowInGameStagePlan;
        if (plan is null)
        {
            return;
        }

        var progress = GameProgressManager.Instance;
        if (progress is null || !progress.SceneEquals(SceneName.InGame))
        {
            return;
        }

        switch (plan.inGameStageName)
        {
            case InGameStageName.Tearing:
                HandleTearing();
                break;
            case InGameStageName.PuttingIn:
                HandlePuttingIn();
                break;
            case InGameStageName.Melting:
                HandleMelting();
                break;
            case InGameStageName.Dipping:
                HandleDipping();
                break;
            case InGameStageName.ToppingSprinkle:
                HandleToppingSprinkle(progress);
                break;
            case InGameStageName.ToppingRoll:
                HandleToppingRoll();
                break;
            default:
                break;
        }
    }

    private void HintOff() => StaticMethod.CustomSetActive(nowInGameStagePlan?.tutorialImg, false);

    private void HintOn() => StaticMethod.CustomSetActive(nowInGameStagePlan?.tutorialImg, true);

    private void HandleTearing()
    {
        var bottle = bottleInfo;
        if (!bottle.Alive())
        {
            return;
        }

        var p = EngineInput.PointerPosition;
        if (EngineInput.PointerWentDown)
        {
            HintOff();
            tearingInitialScreenPos = p;
            tearingInitialPerone = bottle!.tearingPerone;
        }
        else if (EngineInput.PointerHeld)
        {
            var dx = p.X - tearingInitialScreenPos.X;
            LogLine.Info(" bottleInfo.tearingPerone ", bottle!.tearingPerone, "/", dx);

            // Recomputed from the press each frame, so the tear follows the finger back and forth.
            bottle.tearingPerone = tearingInitialPerone + Mathx.Clamp01(dx / TearPixels);
            bottle.UpdateOpenPart(bottle.tearingPerone);
        }
    }

    private void HandlePuttingIn()
    {
        var bottle = bottleInfo;
        if (!bottle.Alive())
        {
            return;
        }

        if (EngineInput.PointerWentDown)
        {
            HintOff();
        }

        if (EngineInput.PointerHeld)
        {
            // Not cleared at release: a new hold continues the count where the last one stopped.
            puttingInDelayDeltime += Time.deltaTime;
            bottle!.SetBottleStatus(BottleStatusName.PuttingIn);
            var delay = StageManager.Instance?.puttingInDelay ?? float.PositiveInfinity;
            if (puttingInDelayDeltime > delay)
            {
                bottle.DropSolidObjectFromBottle();
                puttingInDelayDeltime = 0f;
            }
        }
        else if (EngineInput.PointerWentUp)
        {
            bottle!.SetBottleStatus(BottleStatusName.PuttingPause);
        }
    }

    private void HandleMelting()
    {
        var stick = stirStick;
        var bowl = bowlInfo;
        if (!stick.Alive() || !bowl.Alive())
        {
            return;
        }

        var p = EngineInput.PointerPosition;
        if (EngineInput.PointerWentDown)
        {
            HintOff();
            meltingInitialStirstickPos = stick!.Node.Position;
            meltingInitialScreenPos = p;
            stick.SetStirStickPlan(StirStickStatus.Stiring);
        }
        else if (EngineInput.PointerHeld)
        {
            var dt = Time.deltaTime;

            // No upper bound here: the burner reads anything above 1 as 1.
            if (bowl!.gasBurner.Alive())
            {
                bowl.gasBurner!.gasBurnerPerone += dt * HeatPerSecond;
            }

            var dx = p.X - meltingInitialScreenPos.X;
            var dy = p.Y - meltingInitialScreenPos.Y;
            var start = meltingInitialStirstickPos;
            stick!.UpdateStirStickPos(new Vector3(
                start.X + (dx / DragPixels * StirAndDipUnits),
                start.Y,
                start.Z + (dy / DragPixels * StirAndDipUnits)));

            if (bowl.waterFillPerone > 1f)
            {
                bowl.waterFillPerone = 1f;
                Log.Info("녹이기완성");
            }
            else
            {
                bowl.waterFillPerone += dt * FillPerSecond;
            }
        }
        else if (EngineInput.PointerWentUp)
        {
            HintOn();
            stick!.SetStirStickPlan(StirStickStatus.Waiting);
        }
    }

    private void HandleDipping()
    {
        var dipping = dippingObjectInfo;
        var bowl = bowlInfo;
        if (!dipping.Alive() || !bowl.Alive() || !bowl!.bowlContent.Alive())
        {
            return;
        }

        var centreX = bowl.bowlContent!.Position.X;
        var lower = centreX - DippingSideReach;
        var upper = centreX + DippingSideReach;
        var p = EngineInput.PointerPosition;
        var node = dipping!.Node;

        if (EngineInput.PointerWentDown)
        {
            HintOff();
            dipping.SetDippingObjectStatus(DippingObjectStatus.DippingControl);
            dippingInitialDippingObjectPos = node.Position;
            dippingInitialScreenPos = p;
        }
        else if (EngineInput.PointerHeld)
        {
            var before = node.Position;
            var a = dippingInitialDippingObjectPos.X + ((p.X - dippingInitialScreenPos.X) / DragPixels * StirAndDipUnits);
            var b = dippingInitialDippingObjectPos.Y + ((p.Y - dippingInitialScreenPos.Y) / DragPixels * StirAndDipUnits);

            // At a side limit the drag is re-based, so coming back moves the object at once.
            if (a <= lower)
            {
                dippingInitialDippingObjectPos = before;
                dippingInitialScreenPos = p;
                a = lower;
            }
            else if (a >= upper)
            {
                dippingInitialDippingObjectPos = before;
                dippingInitialScreenPos = p;
                a = upper;
            }

            if (!dipping.isChocolateSplashParticlePlayed && dipping.IsCollidedWithWaterSurface)
            {
                PlaySplash(dipping);
            }

            // Never up: a placement needs the new height not above the last placed one.
            if (!(dipping.IsDipped || b > previousDippingObjectPosY))
            {
                node.Position = new Vector3(a, b, 0f);
                previousDippingObjectPosY = node.Position.Y;
            }
        }
        else if (EngineInput.PointerWentUp)
        {
            HintOn();
        }
    }

    private static void PlaySplash(DippingObjectInfo dipping)
    {
        var plan = ParticleManager.Instance?.GetParticle(ParticleManager.ParticleTypeName.ChocolateSplash);
        var renderer = dipping.dippingObject.Alive() ? dipping.dippingObject!.GetComponent<MeshRenderer>() : null;
        var position = dipping.Node.Position;
        if (renderer is not null)
        {
            position = StaticMethod.ModifiedY(position, renderer.bounds.Min.Y);
        }

        plan?.ParticleInstantiatePlay(StageManager.Instance?.stageEnvParent, position);
        dipping.isChocolateSplashParticlePlayed = true;
    }

    private void HandleToppingSprinkle(GameProgressManager progress)
    {
        var p = EngineInput.PointerPosition;
        if (EngineInput.PointerWentDown)
        {
            HintOff();
            var camera = progress.mainCamera;
            var sm = StageManager.Instance;
            if (camera is null || sm is null)
            {
                return;
            }

            if (Physics.Raycast(camera.ScreenPointToRay(p), out var hit, float.PositiveInfinity, sm.toppingBottleMask)
                && hit.collider is not null)
            {
                var hitNode = hit.collider.Node;
                Log.Info(hitNode.Name);
                nowSelectedToppingBottleInfo = hitNode.GetComponent<ToppingBottleInfo>();
                toppingSprinkleInitialScreenPos = p;
                toppingSprinkleInitialObjectPos = toppingPlate.Alive() ? toppingPlate!.Node.Position : Vector3.Zero;
            }
        }
        else if (EngineInput.PointerHeld)
        {
            var shaker = nowSelectedToppingBottleInfo;
            if (!shaker.Alive())
            {
                return;
            }

            var dx = p.X - toppingSprinkleInitialScreenPos.X;
            var dy = p.Y - toppingSprinkleInitialScreenPos.Y;
            var target = new Vector3(
                toppingSprinkleInitialObjectPos.X + (dx / DragPixels * SprinkleUnits),
                toppingSprinkleInitialObjectPos.Y,
                toppingSprinkleInitialObjectPos.Z + (dy / DragPixels * SprinkleUnits));
            shaker!.targetPos = StaticMethod.ModifiedY(target, SprinkleHeight);
            shaker.SetToppingBottleStaus(ToppingBottleInfo.ToppingBottleStatusName.Emitting);
        }
        else if (EngineInput.PointerWentUp)
        {
            HintOn();
            if (nowSelectedToppingBottleInfo.Alive())
            {
                nowSelectedToppingBottleInfo!.SetToppingBottleStaus(ToppingBottleInfo.ToppingBottleStatusName.Initial);
            }

            nowSelectedToppingBottleInfo = null;
        }
    }

    private void HandleToppingRoll()
    {
        var dipping = dippingObjectInfo;
        if (!dipping.Alive())
        {
            return;
        }

        var style = dipping!.toppingStyleName;
        if (style is not (ToppingStyleName.RollSelf or ToppingStyleName.RollAround))
        {
            return;
        }

        var p = EngineInput.PointerPosition;
        var node = dipping.Node;
        if (EngineInput.PointerWentDown)
        {
            HintOff();
            toppingInitialDippingObjectPos = node.Position;
            toppingInitialDippingObjectRot = node.LocalRotation;
            toppingInitialScreenPos = p;
        }
        else if (EngineInput.PointerHeld)
        {
            var dx = p.X - toppingInitialScreenPos.X;
            var dy = p.Y - toppingInitialScreenPos.Y;
            Vector3 move;
            Vector3 axis;
            if (style == ToppingStyleName.RollSelf)
            {
                move = SafeNormalize(new Vector3(dx, 0f, dy));
                axis = SafeNormalize(new Vector3(dy, 0f, -dx));
            }
            else
            {
                move = SafeNormalize(new Vector3(dx, 0f, 0f));
                axis = SafeNormalize(new Vector3(0f, 0f, -dx));
            }

            var dt = Time.deltaTime;
            node.Translate(move * dt * RollSpeed, Space.World);

            // The axis is up x motion, so the object turns the way it rolls, and as fast as a body
            // of its size rolls on the tray without skidding.
            node.Rotate(axis * dt * RollTurnRate(node, toppingPlate), Space.World);

            if (toppingPlate.Alive())
            {
                KeepOnTray(dipping, toppingPlate!);
            }
        }
        else if (EngineInput.PointerWentUp)
        {
            HintOn();
        }
    }

    /// <summary>
    /// A rolled treat stays on the tray: it rests on the tray's floor whichever way it has turned (a
    /// banana or a ring is not round: rolled at one height it would leave the floor and the toppings
    /// on it for most of a turn), and the rim stops it, so held off the press point it rolls against
    /// the rim, in place.
    /// </summary>
    private static void KeepOnTray(DippingObjectInfo dipping, ToppingPlate plate)
    {
        var node = dipping.Node;
        if (plate.floorHeight > 0f && dipping.LowestPointY() is { } lowest)
        {
            node.Translate(new Vector3(0f, plate.Node.Position.Y + plate.floorHeight - lowest, 0f), Space.World);
        }

        if (dipping.CoatingBounds() is { } bounds)
        {
            node.Translate(plate.KeepInside(bounds), Space.World);
        }
    }

    /// <summary>
    /// Degrees a second the rolled treat turns: as fast as it rolls without skidding, the roll's speed
    /// over the height of its turning centre above the tray's floor. A ring doughnut turned as fast as
    /// a strawberry would slide its rim across the tray at eight units a second and sweep the toppings
    /// away instead of picking them up. Without a floor to measure from (or a centre nearly on it)
    /// the turn of a treat of the strawberry's size.
    /// </summary>
    private static float RollTurnRate(Node node, ToppingPlate? plate)
    {
        if (plate.Alive() && plate!.floorHeight > 0f)
        {
            var height = node.Position.Y - (plate.Node.Position.Y + plate.floorHeight);
            if (height > MinRollRadius)
            {
                return RollSpeed / height * Mathx.Rad2Deg;
            }
        }

        return RollDegreesPerSecond;
    }

    // Too short to have a direction (the pointer back at the press point): the object rests.
    private static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
