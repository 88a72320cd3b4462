/*
 * Builds the prop templates that pattern tests clone from, and the PatternPlan that refers to
 * them. Build creates every node inside one BuildInto block, so that all of them, the children
 * made by Child included, belong to the templates scene and not to the running one. The result
 * carries both scene and plan; tests hand the plan to StageManager.patternPlans before the flow
 * builds its stage.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Game.Flow;
using Praline.Game.Props;
using Sorvel;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Flow;

/// <summary>
/// Prop templates made of bare nodes with the real prop components, held in a scene that never runs,
/// and the pattern plan that names them. Enough for the flow to build, switch and read a pattern.
/// </summary>
internal sealed class PropsFixture
{
    /// <summary>
    /// Private, so a fixture comes only from Build, which pairs the scene with its plan.
    /// </summary>
    private PropsFixture(Scene scene) => Templates = scene;

    public Scene Templates { get; }

    public required PatternPlan Plan { get; init; }

    /// <summary>
    /// The parameters cover what tests vary: whether the treat is flipped for dipping, and how many
    /// shakers the plate receives. Zero shakers gives an empty array, not null.
    /// </summary>
    public static PropsFixture Build(bool inverseDipping = false, int shakers = 2)
    {
        var scene = new Scene("templates");
        using (Scene.BuildInto(scene))
        {
            var bottle = new EngineNode("Bottle").AddComponent<BottleInfo>();
            // Rotation and scale differ from the defaults so that a test can tell whether a clone
            // kept them.
            bottle.Node.LocalRotation = Mathx.Euler(0f, 90f, 0f);
            bottle.Node.LocalScale = new Vector3(2f, 2f, 2f);

            var bowl = new EngineNode("Bowl").AddComponent<BowlInfo>();
            bowl.bowlContent = Child(bowl.Node, "BowlContent");
            bowl.scalerInfo = Child(bowl.Node, "Scale").AddComponent<ScalerInfo>();
            bowl.scalerInfo.answerCount = 3;
            bowl.gasBurner = Child(bowl.Node, "Burner").AddComponent<GasBurner>();
            bowl.waterSurface = Child(bowl.Node, "Liquid").AddComponent<SorvelSurface>();

            var stick = new EngineNode("Stick").AddComponent<StirStick>();

            var dipping = new EngineNode("Treat").AddComponent<DippingObjectInfo>();
            dipping.isInverseDipping = inverseDipping;
            // A unit cube as the bare model: its bottom is half a unit below its node.
            dipping.dippingObject = Primitives.CreateCube();
            // Keeping the local pose puts the cube's centre on the treat's node, which the
            // half-unit offset to its bottom relies on.
            dipping.dippingObject.SetParent(dipping.Node, worldPositionStays: false);

            var plate = new EngineNode("Plate").AddComponent<ToppingPlate>();
            plate.toppingBottlePlate = Child(plate.Node, "Shelf");

            var shakerTemplates = new ToppingBottleInfo[shakers];
            for (var i = 0; i < shakers; i++)
            {
                var shaker = new EngineNode("Shaker" + i).AddComponent<ToppingBottleInfo>();
                // Only these two statuses have a plan. A test that moves a shaker to another
                // status must add one here.
                shaker.topingBottlePlans =
                [
                    new() { toppingBottleStatusName = ToppingBottleInfo.ToppingBottleStatusName.Initial },
                    new() { toppingBottleStatusName = ToppingBottleInfo.ToppingBottleStatusName.Emitting },
                ];
                shakerTemplates[i] = shaker;
            }

            return new PropsFixture(scene)
            {
                Plan = new PatternPlan
                {
                    bottleInfo = bottle,
                    bowlInfo = bowl,
                    stirStick = stick,
                    dippingObject = dipping,
                    toppingPlate = plate,
                    toppingBottleInfos = shakerTemplates,
                },
            };
        }
    }

    /// <summary>
    /// Call it only inside the BuildInto block, since a new node joins the scene being built at
    /// that moment. The child keeps its local pose and so sits at the parent's origin.
    /// </summary>
    private static EngineNode Child(EngineNode parent, string name)
    {
        var node = new EngineNode(name);
        node.SetParent(parent, worldPositionStays: false);
        return node;
    }
}
