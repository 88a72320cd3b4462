using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Curves;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Game.Flow;
using Praline.Game.Props;
using Sorvel;

namespace Praline.Game.Tests.Props;

/// <summary>
/// A small running game scene for the props: a stage manager with one zone per stage, a pattern stage
/// and helpers that build each prop the way the content does, on real physics.
/// </summary>
internal sealed class PropsWorld : IDisposable
{
    public const int BowlLayer = 8;
    public const int BottomLayer = 9;
    public const int DippingLayer = 10;
    public const int StickLayer = 11;
    public const int ShakerLayer = 12;

    public PropsWorld(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(450, 800, frameTime).Expect(FixtureErrors.Omissions);
        Rng.Seed(20240601);

        var managerNode = new Node("StageManager");
        Manager = managerNode.AddComponent<StageManager>();
        Manager.bowlLayerMask = LayerMask.FromLayer(BowlLayer);
        Manager.bottomLayerMask = LayerMask.FromLayer(BottomLayer);
        Manager.dippingObjectLayerMask = LayerMask.FromLayer(DippingLayer);
        Manager.stirStickLayerMask = LayerMask.FromLayer(StickLayer);
        Manager.toppingBottleMask = LayerMask.FromLayer(ShakerLayer);
        Manager.waterSizeMinMax = new Vector2(0f, 1f);
        Manager.waterSurfaceHeightRange = new Vector2(0.2f, 1f);
        Manager.puttingInDelay = 0.21f;
        Manager.animCurv_moveBowlContent = new Curve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(0.5f, 0f));
        Manager.animCurv_moveDippingObject = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 2f), new Keyframe(1f, 0f));
        Manager.animCurv_dropDippingObject = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.25f));

        Env = new Node("StageEnv");
        Manager.stageEnvParent = Env;

        var plans = new List<InGameStagePlan>();
        foreach (var name in Enum.GetValues<InGameStageName>())
        {
            var zone = new Node("Zone" + name);
            zone.Position = ZonePosition(name);
            plans.Add(new InGameStagePlan { inGameStageName = name, properZoneTr = zone });
        }

        Manager.inGameStagePlans = [.. plans];

        var stageNode = new Node("PatternStage");
        Stage = stageNode.AddComponent<PatternStage>();
        Manager.nowPatternStage = Stage;
    }

    public HeadlessHost Host { get; }

    public StageManager Manager { get; }

    public PatternStage Stage { get; }

    public Node Env { get; }

    /// <summary>Where templates are built, outside the running scene, as the content does.</summary>
    public Scene Templates { get; } = new("Templates");

    public static Vector3 ZonePosition(InGameStageName name) => name switch
    {
        InGameStageName.PuttingIn => new Vector3(0f, 0f, 0f),
        InGameStageName.Melting => new Vector3(6f, 0.5f, 2f),
        InGameStageName.ToppingRoll => new Vector3(-6f, 0f, 0f),
        _ => new Vector3((int)name, 3f, 0f),
    };

    public Node Zone(InGameStageName name) => Manager.GetInGameStagePlan(name)!.properZoneTr!;

    public void EnterStage(InGameStageName name) => Stage.nowInGameStagePlan = Manager.GetInGameStagePlan(name);

    /// <summary>Puts the game in its in-game scene at stage <paramref name="name"/>, with a hint node for every stage.</summary>
    public void PlayStage(InGameStageName name)
    {
        if (GameProgressManager.Instance is null)
        {
            // Switched off: only its current scene and camera are wanted, not its scene flow.
            var progress = new Node("GameProgress").AddComponent<GameProgressManager>();
            progress.Enabled = false;
            progress.nowScenePlan = new GameProgressManager.ScenePlan { sceneName = SceneName.InGame };
            var cameraNode = new Node("Camera") { Position = new Vector3(0f, 12f, -12f) };
            cameraNode.LookAt(Vector3.Zero);
            progress.mainCamera = cameraNode.AddComponent<Camera>();
            foreach (var plan in Manager.inGameStagePlans)
            {
                plan.tutorialImg = new Node("Hint" + plan.inGameStageName);
            }
        }

        EnterStage(name);
    }

    /// <summary>A static floor on the bottom layer, its top at <paramref name="height"/>.</summary>
    public static Node Floor(float height = -3f)
    {
        var floor = new Node("Floor") { Layer = BottomLayer };
        floor.Position = new Vector3(0f, height - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        return floor;
    }

    /// <summary>
    /// A bowl as the content makes one: vessel with an open-box mesh collider (floor 3 x 3 with walls
    /// 0.8 high), scale with its plate, burner and liquid surface.
    /// </summary>
    public BowlInfo Bowl()
    {
        BowlInfo template;
        using (Scene.BuildInto(Templates))
        {
            template = BowlTemplate();
        }

        var bowl = EngineObject.Instantiate(template, Stage.Node);
        Stage.bowlInfo = bowl;
        return bowl;
    }

    private static BowlInfo BowlTemplate()
    {
        var root = new Node("Bowl");
        var bowl = root.AddComponent<BowlInfo>();
        bowl.meltingCurv = Curve.Linear(0f, 0.2f, 1f, 0.05f);

        var vessel = new Node("BowlContent");
        vessel.SetParent(root, false);
        var collider = vessel.AddComponent<MeshCollider>();
        var (vertices, triangles) = OpenBox(1.5f, 0.8f);
        collider.SetMesh(vertices, triangles);
        bowl.bowlContent = vessel;

        var scaleNode = new Node("Scale");
        scaleNode.SetParent(root, false);
        var scaler = scaleNode.AddComponent<ScalerInfo>();
        scaler.answerCount = 5;
        scaler.scaleUpAndDonwPlateMinMaxY = new Vector2(-0.3f, 0f);
        scaler.scalePointerMinMaxX = new Vector2(-1f, 1f);
        scaler.upAndDownPlate = Child(scaleNode, "Plate");
        scaler.scalePointer = Child(scaleNode, "Pointer");
        bowl.scalerInfo = scaler;

        var burnerNode = new Node("Burner");
        burnerNode.SetParent(root, false);
        bowl.gasBurner = burnerNode.AddComponent<GasBurner>();

        var surfaceNode = new Node("Surface");
        surfaceNode.SetParent(root, false);
        surfaceNode.AddComponent<MeshFilter>();
        surfaceNode.AddComponent<MeshRenderer>();
        bowl.waterSurface = surfaceNode.AddComponent<SorvelSurface>();
        bowl.waterSurface.Width = 2f;

        bowl.BakeBowlInfo();
        return bowl;
    }

    /// <summary>
    /// A pack with a hidden 0.2 cube template piece and a spawn volume of 0.4 around
    /// <paramref name="spawn"/>, initialised with no plans.
    /// </summary>
    public BottleInfo Bottle(Vector3 spawn)
    {
        BottleInfo template;
        using (Scene.BuildInto(Templates))
        {
            var root = new Node("Bottle");
            template = root.AddComponent<BottleInfo>();
            var piece = Primitives.CreateCube();
            piece.Name = "SolidTemplate";
            piece.LocalScale = new Vector3(0.2f);
            piece.SetParent(root, false);
            template.solidObjectFBX = piece;
            var volume = Child(root, "SpawnVolume");
            volume.LocalPosition = spawn;
            var box = volume.AddComponent<BoxCollider>();
            box.size = new Vector3(0.4f);
            box.isTrigger = true;
            volume.Layer = 2;
            template.solidObjectGizmoCollider = box;
            template.openPart = Child(root, "OpenPart");
        }

        var bottle = EngineObject.Instantiate(template, Stage.Node);
        bottle.InitializeBottle([]);
        Stage.bottleInfo = bottle;
        return bottle;
    }

    /// <summary>
    /// A treat baked from two cube models (bare edge 1, coating edge 1.2) with an empty topping point
    /// parent, cloned into the stage and initialised with <paramref name="plans"/>.
    /// </summary>
    public DippingObjectInfo DippingObject(params DippingObjectPlan[] plans)
    {
        var template = DippingObjectTemplate();
        var dipping = EngineObject.Instantiate(template, Stage.Node);
        Stage.dippingObjectInfo = dipping;
        dipping.InitializeDippingObject(plans);
        return dipping;
    }

    public DippingObjectInfo DippingObjectTemplate(int toppingPoints = 0)
    {
        using var scope = Scene.BuildInto(Templates);
        var bare = Primitives.CreateCube();
        bare.Name = "BareModel";
        var coating = Primitives.CreateCube();
        coating.Name = "CoatingModel";
        coating.LocalScale = new Vector3(1.2f);

        var root = new Node("Treat");
        var dipping = root.AddComponent<DippingObjectInfo>();
        dipping.dippingObjectFBX = bare;
        dipping.dippingObjectCoatingFBX = coating;
        dipping.toppingPointsParent = Child(root, "ToppingPoints");
        dipping.toppingPointsSpawnCount = toppingPoints;
        dipping.BakeDippingObject();
        return dipping;
    }

    /// <summary>A topping template: a 0.1 cube with a rigid body, a box collider and one colour.</summary>
    public ToppingInfo ToppingTemplate()
    {
        using var scope = Scene.BuildInto(Templates);
        var node = Primitives.CreateCube();
        node.Name = "Topping";
        node.LocalScale = new Vector3(0.1f);
        node.AddComponent<Rigidbody>();
        node.AddComponent<BoxCollider>();
        var topping = node.AddComponent<ToppingInfo>();
        topping.availableColor = [new Color(1f, 0f, 0f)];
        return topping;
    }

    /// <summary>A shaker template emitting <paramref name="count"/> toppings every <paramref name="delay"/> seconds from a 0.4 box under it.</summary>
    public ToppingBottleInfo ShakerTemplate(int count = 3, float delay = 0.21f)
    {
        var topping = ToppingTemplate();
        using var scope = Scene.BuildInto(Templates);
        var root = new Node("Shaker");
        var shaker = root.AddComponent<ToppingBottleInfo>();
        shaker.toppingSpawnCountAtOnce = count;
        shaker.emitDelay = delay;
        shaker.thisToppingInfoTemplate = topping;
        shaker.skin = Child(root, "Skin");
        root.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1f, 0.6f);
        var volume = Child(root, "EmitVolume");
        volume.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.size = new Vector3(0.4f);
        box.isTrigger = true;
        shaker.emitGizmoRangeCollider = box;
        var rest = Child(root, "RestPose");
        var pour = Child(root, "PourPose");
        pour.LocalRotation = Mathx.Euler(180f, 0f, 0f);
        shaker.topingBottlePlans =
        [
            new ToppingBottleInfo.TopingBottlePlan { toppingBottleStatusName = ToppingBottleInfo.ToppingBottleStatusName.Initial, skinRotTr = rest },
            new ToppingBottleInfo.TopingBottlePlan { toppingBottleStatusName = ToppingBottleInfo.ToppingBottleStatusName.Emitting, skinRotTr = pour },
        ];
        return shaker;
    }

    /// <summary>A topping plate with a display zone 3 above it and a shelf 2 behind it, cloned into the stage.</summary>
    public ToppingPlate Plate(params ToppingBottleInfo[] shakers)
    {
        ToppingPlate template;
        using (Scene.BuildInto(Templates))
        {
            var root = new Node("Plate");
            template = root.AddComponent<ToppingPlate>();
            template.dippingObjectDisplayZone = Child(root, "DisplayZone");
            template.dippingObjectDisplayZone.LocalPosition = new Vector3(0f, 3f, 0f);
            template.toppingBottlePlate = Child(root, "Shelf");
            template.toppingBottlePlate.LocalPosition = new Vector3(0f, 0.5f, 2f);
        }

        var plate = EngineObject.Instantiate(template, Stage.Node);
        Stage.toppingPlate = plate;
        plate.InitializeToppingPlate(shakers);
        return plate;
    }

    /// <summary>A piece like the pack's template: a 0.2 cube with a rigid body, a box collider and <see cref="SolidObject"/>.</summary>
    public static SolidObject Piece(Vector3 position)
    {
        var node = Primitives.CreateCube();
        node.Name = "Piece";
        node.LocalScale = new Vector3(0.2f);
        node.Position = position;
        var piece = node.AddComponent<SolidObject>();
        node.AddComponent<BoxCollider>();
        return piece;
    }

    public static Node Child(Node parent, string name)
    {
        var child = new Node(name);
        child.SetParent(parent, false);
        return child;
    }

    /// <summary>An open box of half width <paramref name="half"/>: floor at y 0 and four walls, both faces of every triangle.</summary>
    public static (Vector3[] Vertices, int[] Triangles) OpenBox(float half, float height)
    {
        var h = half;
        Vector3[] v =
        [
            new(-h, 0f, -h), new(h, 0f, -h), new(h, 0f, h), new(-h, 0f, h),
            new(-h, height, -h), new(h, height, -h), new(h, height, h), new(-h, height, h),
        ];
        int[][] quads = [[0, 1, 2, 3], [0, 1, 5, 4], [1, 2, 6, 5], [2, 3, 7, 6], [3, 0, 4, 7]];
        var tris = new List<int>();
        foreach (var q in quads)
        {
            tris.AddRange([q[0], q[1], q[2], q[0], q[2], q[3]]);
            tris.AddRange([q[0], q[2], q[1], q[0], q[3], q[2]]);
        }

        return (v, [.. tris]);
    }

    public void Dispose() => Host.Dispose();
}
