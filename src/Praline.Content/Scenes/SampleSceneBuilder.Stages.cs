/*
 * Fills the stage manager with all it needs to run a round: motion curves, layer masks, water and
 * timing values, one plan per stage and one plan per pattern. WireStages is the entry, called once
 * the zones, the HUD and the template library exist. Stage plans are complete at once, while a
 * pattern plan may carry only its name and two callbacks that fetch its templates from the library
 * later. Fill serves both the immediate and the delayed route.
 */
using Praline.Content.Sprites;
using Praline.Content.Templates;
using Praline.Engine.Core;
using Praline.Engine.Rendering;
using Praline.Game.Flow;

namespace Praline.Content.Scenes;

/// <summary>The stage manager's data: stages in the order they run, the shared curves, layers and sizes.</summary>
public static partial class SampleSceneBuilder
{
    private static void WireStages(StageManager sm, Zones zones, Hud hud, TemplateLibrary library)
    {
        // The vessel hops from the scale to the burner in a second; the treat glides to the tray's
        // display point with a small lift, then drops onto the tray with a bounce.
        sm.animCurv_moveBowlContent = Curves.Smooth((0f, 0f), (0.45f, 3.2f), (1f, 0f));
        // Keys are time and value: the lift peaks at 2.4 at 0.55 and is back to 0 at 1.2, so it
        // adds nothing at either end of the move.
        sm.animCurv_moveDippingObject = Curves.Smooth((0f, 0f), (0.55f, 2.4f), (1.2f, 0f));
        sm.animCurv_dropDippingObject = Curves.Smooth((0f, 0f), (0.3f, 1.0f), (0.7f, 0f));

        // The manager's fields take masks while Tuning holds layers, so each layer goes through
        // Mask first.
        sm.dippingObjectLayerMask = Tuning.Mask(Tuning.DippingObjectLayer);
        sm.stirStickLayerMask = Tuning.Mask(Tuning.StirStickLayer);
        sm.bowlLayerMask = Tuning.Mask(Tuning.BowlLayer);
        sm.toppingBottleMask = Tuning.Mask(Tuning.ToppingBottleLayer);
        sm.bottomLayerMask = Tuning.Mask(Tuning.BottomLayer);
        sm.waterSizeMinMax = Tuning.WaterSizeMinMax;
        sm.waterSurfaceHeightRange = Tuning.WaterSurfaceHeightRange;
        sm.puttingInDelay = Tuning.PuttingInDelay;
        sm.inGameStagePlans = StagePlans(zones, hud);
        WirePatterns(sm, zones, library);
    }

    private static InGameStagePlan[] StagePlans(Zones zones, Hud hud)
    {
        // Builds one plan; the zone and the camera offset both follow from the stage name. A hint
        // must be a key of HintsByStage, and null means no tutorial image.
        InGameStagePlan Plan(InGameStageName name, Shot shot, Sprite? icon, string? hint, Node[]? objects = null, Node? next = null) => new()
        {
            inGameStageName = name,
            stepSprite = icon,
            properZoneTr = zones.ZoneOf(name),
            cameraOffsetTr = zones.Offset(name.ToString(), zones.ZoneOf(name), shot),
            sceneObjects = objects ?? [],
            tutorialImg = hint is null ? null : hud.HintsByStage[hint],
            inGameStageNextBtn = next,
        };

        // Five icons cover seven stages: PuttingIn reuses the tearing icon and TakingOut the
        // dipping one. Initialized has none.
        var tear = Art.Sprite("Icon_Tearing", () => StepIcons.Tearing());
        var melt = Art.Sprite("Icon_Melting", () => StepIcons.Melting());
        var dip = Art.Sprite("Icon_Dipping", () => StepIcons.Dipping());
        var sprinkle = Art.Sprite("Icon_Sprinkle", () => StepIcons.Sprinkle());
        var roll = Art.Sprite("Icon_Roll", () => StepIcons.Roll());
        return
        [
            Plan(InGameStageName.Initialized, Shots.Start, null, null),
            Plan(InGameStageName.Tearing, Shots.Tearing, tear, "Tearing"),
            Plan(InGameStageName.PuttingIn, Shots.PuttingIn, tear, "PuttingIn"),
            Plan(InGameStageName.Melting, Shots.Melting, melt, "Melting"),
            Plan(InGameStageName.Dipping, Shots.Dipping, dip, "Dipping"),
            Plan(InGameStageName.TakingOut, Shots.TakingOut, dip, null),
            Plan(InGameStageName.ToppingSprinkle, Shots.ToppingSprinkle, sprinkle, "ToppingSprinkle", [hud.Guide], hud.SprinkleNext.Node),
            Plan(InGameStageName.ToppingRoll, Shots.ToppingRoll, roll, "ToppingRoll", [hud.Guide], hud.RollNext.Node),
        ];
    }

    private static void WirePatterns(StageManager sm, Zones zones, TemplateLibrary library)
    {
        // The index ties a plan to PatternLook.All and to the library, so these must keep the same
        // order. PatternLine also finds its text by a plan's position in this array.
        sm.patternPlans = [.. Enumerable.Range(0, library.Count).Select(i =>
        {
            // Named up front: the collection counts every pattern, made or not.
            var plan = new PatternPlan { patternName = PatternLook.All[i].Name };
            // Checked once, while the array is built. A pattern already made is filled here and
            // gets no callbacks.
            if (library.IsMade(i))
            {
                Fill(plan, library.Pattern(i));
            }
            else
            {
                // The library is asked for the pattern only when this runs, and the templates go
                // into the plan passed in.
                plan.makeTemplates = p => Fill(p, library.Pattern(i));
                plan.beginTemplates = () => library.BeginPattern(i);
            }

            return plan;
        })];
        // By now the manager holds both its stage plans and its pattern plans.
        StatusPlans.Wire(sm, zones);
    }

    /// <summary>
    /// Leaves patternName alone, as it was set when the plan was created.
    /// </summary>
    private static void Fill(PatternPlan plan, PatternTemplates p)
    {
        plan.bowlInfo = p.Bowl;
        plan.bottleInfo = p.Bottle;
        plan.stirStick = p.StirStick;
        plan.dippingObject = p.Treat;
        plan.toppingPlate = p.Plate;
        plan.toppingBottleInfos = p.Shakers;
    }
}
