/*
 * Builds the props of one play-through and switches them from stage to stage.
 * InitializePatternStage first has the templates cloned and placed, then requests the Initialized
 * status, which hands each clone its plans from the stage manager. Later stage changes come
 * through SetStagePatternStatus into one switch that sets prop statuses and liquid settings. The
 * pointer handlers of the same class then work on the same prop fields, so a stage's starting
 * values must be set here before its input is read.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Game.Props;
using Sorvel;

namespace Praline.Game.Flow;

public partial class PatternStage
{
    /// <summary>The cloned pack.</summary>
    public BottleInfo? bottleInfo;

    /// <summary>The cloned bowl with its scale, burner and liquid.</summary>
    public BowlInfo? bowlInfo;

    /// <summary>The cloned stir stick.</summary>
    public StirStick? stirStick;

    /// <summary>The cloned treat.</summary>
    public DippingObjectInfo? dippingObjectInfo;

    /// <summary>The cloned topping plate.</summary>
    public ToppingPlate? toppingPlate;

    // The stage node sits at the world origin without a parent while this runs, so these local
    // positions are world positions; re-parenting later keeps them.
    private void CloneAndPlaceProps(PatternPlan patternPlan)
    {
        // A field stays null when its template is missing; the pointer handlers test their props
        // first and ignore input for a stage whose prop is absent.
        bottleInfo = CloneProp(patternPlan.bottleInfo, nameof(patternPlan.bottleInfo));
        bowlInfo = CloneProp(patternPlan.bowlInfo, nameof(patternPlan.bowlInfo));
        stirStick = CloneProp(patternPlan.stirStick, nameof(patternPlan.stirStick));
        dippingObjectInfo = CloneProp(patternPlan.dippingObject, nameof(patternPlan.dippingObject));
        toppingPlate = CloneProp(patternPlan.toppingPlate, nameof(patternPlan.toppingPlate));

        Place(bottleInfo, new Vector3(0f, 6.75f, 0f));
        Place(bowlInfo, Vector3.Zero);
        Place(stirStick, new Vector3(0f, 2.32f, 0f));
        Place(dippingObjectInfo, new Vector3(0f, 11.5f, 0f));
        Place(toppingPlate, Vector3.Zero);
    }

    /// <summary>
    /// Logs and returns null instead of throwing, so one missing template does not stop the other
    /// props from being cloned. The text in what is the plan's field name, for the log line.
    /// </summary>
    private T? CloneProp<T>(T? template, string what)
        where T : Component
    {
        if (!template.Alive())
        {
            Log.Error($"The pattern plan has no {what} template: that prop is left out of this pattern.");
            return null;
        }

        return Instantiate(template, Node);
    }

    /// <summary>
    /// Accepts null because CloneProp may have left the prop out.
    /// </summary>
    private static void Place(Component? prop, Vector3 localPosition)
    {
        if (prop is not null)
        {
            prop.Node.LocalPosition = localPosition;
        }
    }

    /// <summary>
    /// Runs after nowInGameStagePlan has been replaced. Without a manager the props are initialised
    /// with empty plan arrays. Stages that have no case leave the props as they are.
    /// </summary>
    private void ApplyStageStatus(InGameStageName inGameStageName, StageManager? manager)
    {
        // Null without a live bowl; SetSurface then does nothing.
        var surface = bowlInfo.Alive() ? bowlInfo.waterSurface : null;
        switch (inGameStageName)
        {
            case InGameStageName.Initialized:
                bottleInfo?.InitializeBottle(manager?.bottlePlans ?? []);
                bowlInfo?.InitializeWaterBowl();
                dippingObjectInfo?.InitializeDippingObject(manager?.dippingObjectPlans ?? []);
                stirStick?.InitializeStirStick(manager?.stirStickPlans ?? []);
                // Reads nowPatternPlan, so that field must be set before the Initialized status is
                // requested.
                toppingPlate?.InitializeToppingPlate(nowPatternPlan?.toppingBottleInfos ?? []);
                break;

            case InGameStageName.Tearing:
                if (bottleInfo is not null)
                {
                    bottleInfo.SetBottleStatus(BottleStatusName.Tearing);
                    // Tearing input adds to this value from each press, so it must start at 0: a
                    // 150-pixel drag then gives 0 + 150/300 = 0.5.
                    bottleInfo.tearingPerone = 0f;
                }

                break;

            case InGameStageName.PuttingIn:
                // The pack starts paused; holding the pointer switches it to PuttingIn and
                // releasing it pauses it again.
                bottleInfo?.SetBottleStatus(BottleStatusName.PuttingPause);
                break;

            case InGameStageName.Melting:
                if (bowlInfo?.gasBurner is { } burner)
                {
                    // Only lights the burner; its level rises while the pointer is held during
                    // melting.
                    burner.isOn = true;
                }

                stirStick?.SetStirStickPlan(StirStickStatus.Waiting);
                SetSurface(surface, 1f, 1f);
                break;

            case InGameStageName.Dipping:
                if (bowlInfo?.gasBurner is { } heated)
                {
                    // Replaces the level built up in melting, which has no upper bound: holding
                    // for 4 seconds adds 4 x 0.3 = 1.2.
                    heated.gasBurnerPerone = 0.5f;
                }

                if (dippingObjectInfo is not null)
                {
                    StartInverseTurn(dippingObjectInfo);
                    dippingObjectInfo.SetDippingObjectStatus(DippingObjectStatus.DippingReady);
                }

                // The melting input stops with its stage, so a stick still being stirred at the
                // change gets no release there and is reset here.
                stirStick?.SetStirStickPlan(StirStickStatus.Initialized);
                SetSurface(surface, 3f, 0.5f);
                break;

            case InGameStageName.TakingOut:
                if (dippingObjectInfo is not null)
                {
                    StartInverseTurn(dippingObjectInfo);
                    dippingObjectInfo.SetDippingObjectStatus(DippingObjectStatus.AfterTakeOut);
                }

                // No later case sets the surface, so these values remain through the topping
                // stages.
                SetSurface(surface, 2f, 0.7f);
                break;

            case InGameStageName.ToppingSprinkle:
                dippingObjectInfo?.SetDippingObjectStatus(DippingObjectStatus.ToppingDisplay);
                break;

            case InGameStageName.ToppingRoll:
                if (toppingPlate is not null)
                {
                    // A shaker still held when sprinkling ends would keep emitting, since its
                    // release is handled only in the sprinkle stage; hence all are reset here.
                    foreach (var shaker in toppingPlate.nowToppingBottleInfos)
                    {
                        shaker?.SetToppingBottleStaus(ToppingBottleInfo.ToppingBottleStatusName.Initial);
                    }
                }

                dippingObjectInfo?.SetDippingObjectStatus(DippingObjectStatus.AfterTopping);
                break;

            default:
                break;
        }
    }

    // An object dipped upside down half-turns before it goes in and again before it comes out; the
    // turn runs on this component and is not waited for.
    private void StartInverseTurn(DippingObjectInfo dipping)
    {
        if (dipping.isInverseDipping)
        {
            StartRoutine(dipping.RotateToInverse());
        }
    }

    private static void SetSurface(SorvelSurface? surface, float propagationSpeed, float verticalPushScale)
    {
        if (surface.Alive())
        {
            surface.propagationSpeed = propagationSpeed;
            surface.verticalPushScale = verticalPushScale;
        }
    }
}
