/*
 * Puts together a fixed still life in code and leaves two things moving: the wrapper, bent each
 * frame by Wave, and the flame's particles. Build first makes the given scene the current one,
 * then creates camera, light and objects, mostly through two helpers: Lit makes a material from a
 * hex colour and Solid makes a node that shows a mesh with it. Positions are worked out from a
 * table top at height 0, so moving the table means moving everything that stands on it.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Deform;
using Praline.Engine.Mathematics;
using Praline.Engine.Meshes;
using Praline.Engine.Particles;
using Praline.Engine.Rendering;

namespace Praline.Content.Scenes;

/// <summary>
/// A small table scene that exercises the renderer until the game's scenes arrive: a lit glossy
/// ball, a double-walled bowl, a wrapper strip that bends back and forth, a flame, a glass, a dish of
/// identical sprinkles (drawn instanced) and blob shadows under all of them.
/// </summary>
public static class PlaceholderScene
{
    /// <summary>The scene's registered name.</summary>
    public const string Name = "PlaceholderScene";

    /// <summary>Builds the scene into <paramref name="scene"/> (runs on a loader thread).</summary>
    public static void Build(Scene scene)
    {
        // Nodes made below join this scene without naming it, so this must come before the first
        // one; the using ends the scope when Build returns, also on an exception.
        using var _ = Scene.BuildInto(scene);
        RenderSettings.ambientLight = new Color(0.42f, 0.4f, 0.44f);

        var cam = new Node("Main Camera");
        cam.Position = new Vector3(0f, 2.4f, -4.6f);
        cam.LookAt(new Vector3(0f, 0.3f, 0.1f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 46f;
        camera.backgroundColor = Color.FromHex("#f3d9c4")!.Value;

        var sun = new Node("Key Light");
        sun.LocalRotation = Mathx.Euler(55f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.9f);
        light.intensity = 0.9f;

        // The table is 0.1 thick and centred at -0.05, which puts its top at exactly 0.
        Solid("Table", MeshBuilder.Box(3.2f, 0.1f, 3.2f), new Vector3(0f, -0.05f, 0.4f), Lit("#c98b5b", 0.2f, 0.1f)).GetComponent<MeshRenderer>()!.castShadows = false;
        // Raised by its own radius, 0.32, so that it just touches the table.
        Solid("Ball", MeshBuilder.Sphere(0.32f, 32, 20), new Vector3(-0.5f, 0.32f, 0.25f), Lit("#5a2e1b", 0.85f, 0.6f));

        // Radius and height pairs turned around the vertical axis: from the centre out along the
        // underside, up to the rim at 0.42, then back down the inside to the axis. The two walls
        // are 0.04 apart at the rim and 0.05 apart at the centre.
        var bowlProfile = new Vector2[]
        {
            new(0f, 0f), new(0.3f, 0.02f), new(0.48f, 0.2f), new(0.55f, 0.42f), new(0.55f, 0.42f),
            new(0.51f, 0.42f), new(0.51f, 0.42f), new(0.45f, 0.22f), new(0.28f, 0.07f), new(0f, 0.05f),
        };
        var bowlMaterial = Lit("#eef3f6", 0.7f, 0.5f);
        bowlMaterial.doubleSided = true;
        Solid("Bowl", MeshBuilder.Lathe(bowlProfile, 40), new Vector3(0.5f, 0f, 0.75f), bowlMaterial);

        var glass = Lit("#bfe3ff", 0.9f, 0.8f);
        // The alpha of 0.35 set below only shows the scene behind the glass because the blend mode
        // is transparent. Lit returns a new material each time, so these changes touch the glass
        // alone.
        glass.blendMode = BlendMode.Transparent;
        glass.color = glass.color.WithAlpha(0.35f);
        Solid("Glass", MeshBuilder.Cylinder(0.16f, 0.5f, 28), new Vector3(0.7f, 0.25f, -0.3f), glass);

        var strip = Solid("Wrapper", MeshBuilder.Box(0.06f, 0.9f, 0.3f), new Vector3(-0.65f, 0.45f, -0.55f), Lit("#d8324a", 0.5f, 0.3f));
        strip.LocalRotation = Mathx.Euler(0f, 20f, 0f);
        strip.AddComponent<Deformable>();
        var bend = strip.AddComponent<BendDeformer>();
        // The strip is 0.9 high with its origin in the middle, so -0.45 moves the bend's start to
        // the bottom edge and a Top of 0.9 spans the full height. Change all three together.
        bend.Offset = new Vector3(0f, -0.45f, 0f);
        bend.Top = 0.9f;
        strip.AddComponent<Wave>().bend = bend;

        // One mesh shared by all 120 sprinkles, so it is built outside the loop.
        var sprinkle = MeshBuilder.Capsule(0.012f, 0.06f, 6, 1);
        var dish = Solid("Dish", MeshBuilder.Cylinder(0.32f, 0.03f, 32), new Vector3(0.1f, 0.015f, -0.85f), Lit("#ffffff", 0.6f, 0.3f));
        dish.GetComponent<MeshRenderer>()!.castShadows = false;
        var colours = new[] { "#ff5a7a", "#ffd34d", "#58c7f3", "#7be07b", "#ffffff", "#b678ff" };
        // The fixed seed gives the same scatter on each build. Three numbers are drawn per
        // sprinkle, so an extra draw would shift all later ones.
        var random = new Random(7);
        for (var i = 0; i < 120; i++)
        {
            var a = random.NextSingle() * MathF.Tau;
            // The square root spreads the sprinkles evenly over the disc instead of crowding the
            // centre: a draw of 0.25 gives half the radius, 0.14, and that inner circle holds a
            // quarter of the area. The limit of 0.28 stays inside the dish's 0.32.
            var r = MathF.Sqrt(random.NextSingle()) * 0.28f;
            var s = Solid("Sprinkle", sprinkle, new Vector3(0.1f + (MathF.Cos(a) * r), 0.045f, -0.85f + (MathF.Sin(a) * r)), Lit(colours[i % colours.Length], 0.5f, 0.2f));
            // A quarter turn lays the upright capsule flat, and the random angle gives it a
            // heading of its own.
            s.LocalRotation = Mathx.Euler(90f, random.NextSingle() * 360f, 0f);
            s.GetComponent<MeshRenderer>()!.castShadows = false;
        }

        var flame = new Node("Flame");
        flame.Position = new Vector3(-0.05f, 0.04f, 1.05f);
        var fx = flame.AddComponent<ParticleSystem>();
        fx.rateOverTime = 70f;
        fx.startLifetime = new FloatRange(0.35f, 0.6f);
        fx.startSpeed = new FloatRange(0.5f, 0.9f);
        fx.startSize = new FloatRange(0.08f, 0.14f);
        fx.shapeRadius = 0.05f;
        fx.shapeAngle = 12f;
        fx.startColor = new ColorRange(Color.FromHex("#ff7a1a")!.Value, Color.FromHex("#ffd04a")!.Value);
        // Particles start in their own colour, turn orange by 0.7 of their life and reach alpha 0
        // at its end, so they fade out rather than vanish.
        fx.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Color.White), new GradientKey(0.7f, new Color(1f, 0.6f, 0.3f, 0.8f)), new GradientKey(1f, new Color(1f, 0.3f, 0.1f, 0f)));
        fx.sizeOverLifetime = Engine.Curves.Curve.Linear(0f, 1f, 1f, 0.3f);
        fx.sharedMaterial = new Material(ShaderKind.Unlit, Color.White, "Flame") { blendMode = BlendMode.Additive };
        Solid("Burner", MeshBuilder.Torus(0.09f, 0.025f, 24, 8), new Vector3(-0.05f, 0.025f, 1.05f), Lit("#3b3b44", 0.7f, 0.6f));
    }

    /// <summary>
    /// The hex string must parse, since Value throws on null. It also becomes the material's name.
    /// </summary>
    private static Material Lit(string hex, float glossiness, float specular)
    {
        var m = new Material(ShaderKind.Lit, Color.FromHex(hex)!.Value, hex);
        m.SetFloat(Material.GlossinessParameter, glossiness);
        m.SetFloat(Material.SpecularParameter, specular);
        return m;
    }

    private static Node Solid(string name, Mesh mesh, Vector3 position, Material material)
    {
        var node = new Node(name) { Position = position };
        node.AddComponent<MeshFilter>().sharedMesh = mesh;
        node.AddComponent<MeshRenderer>().sharedMaterial = material;
        return node;
    }

    // Swings the wrapper's bend back and forth.
    private sealed class Wave : Behaviour
    {
        public BendDeformer? bend;

        protected override void Update()
        {
            if (bend is not null)
            {
                // Swings between -70 and 70; one full swing takes 2π / 1.5, about 4.2 units of
                // time. Reading the clock rather than adding up steps keeps the motion independent
                // of the frame rate.
                bend.Angle = 70f * MathF.Sin(Engine.Timing.Time.time * 1.5f);
            }
        }
    }
}
