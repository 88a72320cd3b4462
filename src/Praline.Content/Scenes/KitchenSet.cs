using System.Numerics;
using Praline.Content.Meshes;
using Praline.Content.Templates;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Meshes;
using Praline.Engine.Particles;
using Praline.Engine.Rendering;
using Praline.Game.Props;

namespace Praline.Content.Scenes;

/// <summary>
/// The set the game plays on: a long wooden counter, a tiled wall behind it, the cake stand of the
/// clear zone, the camera and the lights.
/// </summary>
public static class KitchenSet
{
    private const float CounterStart = -16f;
    private const float CounterEnd = 40f;
    private const float CounterFront = -34f;
    private const float CounterBack = 10f;

    /// <summary>The main camera (it starts at the start screen's framing).</summary>
    public static Camera Camera()
    {
        var n = new Node("Main Camera");
        n.Position = Shots.Start.Position;
        n.Rotation = Shots.Start.Rotation;
        var cam = n.AddComponent<Camera>();
        cam.fieldOfView = 46f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = Palette.WallCream;
        return cam;
    }

    /// <summary>
    /// The camera that photographs the finished treat on its stand for the collection: square, as
    /// the clear scene frames it but closer. Disabled until a photograph is taken.
    /// </summary>
    public static Camera PhotoCamera()
    {
        var n = new Node("PhotoCamera");
        var shot = Shots.Clear;
        n.Position = shot.Position;
        n.Rotation = shot.Rotation;
        var cam = n.AddComponent<Camera>();
        cam.fieldOfView = 23f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = Palette.WallCream;
        cam.targetTexture = new RenderTexture(512, 512) { name = "TreatPhoto" };
        cam.depth = -10f;
        cam.Enabled = false;
        return cam;
    }

    /// <summary>The key light from the upper left front, warm; and a soft ambient.</summary>
    public static void Lights()
    {
        var sun = new Node("Key Light");
        sun.Rotation = Mathx.Euler(52f, 28f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 1.05f;
        RenderSettings.ambientLight = new Color(0.47f, 0.42f, 0.4f);
        RenderSettings.fillLight = new Color(0.2f, 0.22f, 0.28f);
        RenderSettings.shadowStrength = 0.4f;
    }

    /// <summary>The light that follows the treat to the clear zone.</summary>
    public static Node RotatingLight()
    {
        var n = new Node("RotatingLight");
        n.Position = Tuning.ClearZone + new Vector3(-1.5f, 2.5f, -3f);
        var l = n.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = new Color(1f, 0.86f, 0.7f);
        l.intensity = 1.2f;
        l.range = 9f;
        return l.Node;
    }

    /// <summary>The counter (its top on the bottom layer, where fallen pieces come to rest) and the wall.</summary>
    public static void Set(Looks looks)
    {
        var counter = Build.Mesh(null, "CounterTop", MeshLibrary.Get("CounterTop", () => KitchenMeshes.Tiles(CounterStart, CounterEnd, CounterFront, CounterBack, 6f, false)), looks.Wood);
        counter.Layer = Tuning.BottomLayer;
        Build.Box(counter, new Vector3((CounterStart + CounterEnd) * 0.5f, -0.5f, (CounterFront + CounterBack) * 0.5f),
            new Vector3(CounterEnd - CounterStart, 1f, CounterBack - CounterFront));
        counter.GetComponent<MeshRenderer>()!.castShadows = false;

        var edge = Build.Mesh(null, "CounterEdge", MeshLibrary.Get("CounterEdge", () => Shapes.Box(new Vector3(CounterEnd - CounterStart, 1.2f, 0.3f))),
            Looks.Lit("Counter edge", Palette.CounterEdge, 0.3f, 0.1f), new Vector3((CounterStart + CounterEnd) * 0.5f, -0.6f, CounterFront));
        edge.GetComponent<MeshRenderer>()!.castShadows = false;

        var wall = Build.Mesh(null, "Wall", MeshLibrary.Get("Wall", () => KitchenMeshes.Tiles(CounterStart, CounterEnd, 0f, 24f, 4f, true)), looks.Wall,
            new Vector3(0f, 0f, CounterBack));
        wall.GetComponent<MeshRenderer>()!.castShadows = false;
        var rail = Build.Mesh(null, "WallRail", MeshLibrary.Get("WallRail", () => Shapes.Box(new Vector3(CounterEnd - CounterStart, 0.5f, 0.3f))),
            looks.Shelf, new Vector3((CounterStart + CounterEnd) * 0.5f, 0.25f, CounterBack - 0.15f));
        rail.GetComponent<MeshRenderer>()!.castShadows = false;

        // The treat is shown with its centre on the clear zone; the stand's stem meets its underside.
        var stand = Build.Shape(null, "CakeStand", "KitchenMeshes.CakeStand", KitchenMeshes.CakeStand, Looks.Lit("Cake stand", Palette.BowlMint, 0.7f, 0.5f),
            Tuning.ClearZone + new Vector3(0f, -1.55f, 0.4f));
        stand.AddComponent<ShowcaseStand>().height = KitchenMeshes.CakeStandHeight;
    }

    /// <summary>Confetti that rains over the clear zone while the clear scene is shown.</summary>
    public static ParticleSystem Confetti()
    {
        var n = new Node("ClearConfetti");
        n.Position = Tuning.ClearZone + new Vector3(0f, 6.5f, 0f);
        n.Rotation = Mathx.Euler(180f, 0f, 0f);
        var p = n.AddComponent<ParticleSystem>();
        p.looping = true;
        p.playOnAwake = true;
        p.maxParticles = 200;
        p.rateOverTime = 45f;
        p.startLifetime = new FloatRange(2.2f, 3.2f);
        p.startSpeed = new FloatRange(0.5f, 1.5f);
        p.startSize = new FloatRange(0.1f, 0.18f);
        p.startColor = new ColorRange(Palette.Sprinkles[0], Palette.Sprinkles[2]);
        p.gravityModifier = 0.12f;
        p.shape = ParticleShape.Cone;
        p.shapeRadius = 4f;
        p.shapeAngle = 20f;
        p.simulationSpace = SimulationSpace.World;
        p.sharedMaterial = Looks.Unlit("Confetti", Color.White, Sprites.Art.Texture("Solid", () => Sprites.UiArt.Solid()), BlendMode.Opaque);
        p.castShadows = false;
        n.SetActive(false);
        return p;
    }
}
