/*
 * Builds the node tree of one melting station and hands it back as a BowlInfo that holds
 * references to its parts. Create makes the vessel itself, then calls Liquid, Scale and Burner,
 * which each hang a branch under the same root and return the component that drives it; Burner
 * gets its fire from Flame. The bake comes last, when those references are set. Sizes and
 * positions shared with other code come from Tuning, while colours and materials come from the
 * pattern's look and from Looks.
 */
using System.Numerics;
using Praline.Content.Meshes;
using Praline.Content.Sprites;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Meshes;
using Praline.Engine.Particles;
using Praline.Engine.Rendering;
using Praline.Game.Props;
using Sorvel;

namespace Praline.Content.Templates;

/// <summary>
/// The melting station (<see cref="BowlInfo"/>): the vessel, the liquid in it, the scale under it and
/// the burner it moves to.
/// </summary>
public static class BowlTemplate
{
    /// <summary>Builds the station for a pattern (into the scene being built) and runs its bake.</summary>
    public static BowlInfo Create(PatternLook look, Looks looks, SorvelDescriptor descriptor)
    {
        var root = new Node("Bowl_" + look.Name);
        var info = root.AddComponent<BowlInfo>();

        // The mesh key contains the flare because the mesh is shaped by it: patterns with the same
        // flare share a key, and a different flare needs its own.
        var vessel = Build.Mesh(root, "BowlContent", MeshLibrary.Get("Bowl_" + look.BowlFlare, () => VesselMeshes.Bowl(look.BowlFlare)),
            Looks.Lit("Bowl " + look.Name, look.Bowl, 0.7f, 0.55f), new Vector3(0f, 1.75f, 0f));
        Build.MeshCollider(vessel, VesselColliders.Interior());
        // The floor has its own child node so that it can be convex; a convex hull around the
        // hollow interior would close the bowl.
        Build.MeshCollider(Build.Empty(vessel, "Floor"), VesselColliders.Floor(), convex: true);
        info.bowlContent = vessel;

        info.waterSurface = Liquid(root, look, descriptor);
        var tint = info.waterSurface.Node.AddComponent<ChocolateTint>();
        tint.solidColor = look.Chocolate;
        tint.meltedColor = look.ChocolateMelted;
        tint.bowl = info;
        info.scalerInfo = Scale(root, looks);
        info.gasBurner = Burner(root, looks);
        // Falls from 1 to 0, gently at first and steepest between 0.6 and 0.85: the first quarter
        // takes off 0.15, that later quarter 0.35.
        info.meltingCurv = Curves.Smooth((0f, 1f), (0.25f, 0.85f), (0.6f, 0.45f), (0.85f, 0.1f), (1f, 0f));
        // Must follow the assignments above; a part assigned after this call would still be
        // missing while the bake runs.
        info.BakeBowlInfo();
        return info;
    }

    /// <summary>
    /// Width and depth are the same Tuning value, so the liquid is a square grid that only looks
    /// round. The mesh filter is given no mesh here, and the collider is a trigger, so objects can
    /// enter the liquid instead of resting on it.
    /// </summary>
    private static SorvelSurface Liquid(Node root, PatternLook look, SorvelDescriptor descriptor)
    {
        var n = Build.Empty(root, "WaterSurface");
        n.AddComponent<MeshFilter>();
        var r = n.AddComponent<MeshRenderer>();
        r.sharedMaterial = Looks.MeltedChocolate(look.ChocolateMelted);
        r.castShadows = false;
        r.receiveShadows = false;
        n.AddComponent<Engine.Physics.BoxCollider>().isTrigger = true;
        var s = n.AddComponent<SorvelSurface>();
        s.Descriptor = descriptor;
        // In texture coordinates, where 0.5 is half the square's side: the inscribed circle
        // outside which the RoundLiquid texture is clear. The corners lie at about 0.71, beyond
        // it.
        s.drawnRadius = TextureArt.RoundLiquidRadius;
        s.Width = Tuning.LiquidWidth;
        s.Depth = Tuning.LiquidWidth;
        s.substeps = 2;
        s.damping = 2.2f;
        s.waveSmoothness = 0.15f;
        s.interactorSpeedClamp = 12f;
        s.horizontalPushScale = 0.8f;
        s.Validate();
        return s;
    }

    private static ScalerInfo Scale(Node root, Looks looks)
    {
        var n = Build.Empty(root, "Scale");
        Build.Shape(n, "ScaleBase", "VesselMeshes.ScaleBase", VesselMeshes.ScaleBase, looks.ScaleBody);
        var plate = Build.Shape(n, "UpAndDownPlate", "VesselMeshes.ScalePlate", VesselMeshes.ScalePlate, looks.Steel, new Vector3(0f, 1f, 0f));
        var dial = Build.Shape(n, "Dial", "VesselMeshes.ScaleDial", VesselMeshes.ScaleDial, looks.Dial, new Vector3(0f, 0.42f, -1.93f), castShadows: false);
        // Eleven ticks at steps of 0.2 run from x = -1 to 1, the same span as scalePointerMinMaxX
        // below, so change both together. Ticks 0, 5 and 10 are big, and the last one has the
        // accent colour.
        for (var k = 0; k <= 10; k++)
        {
            var big = k % 5 == 0;
            Build.Shape(dial, big ? "TickBig" : "Tick", big ? "VesselMeshes.ScaleTick(big)" : "VesselMeshes.ScaleTick(small)",
                big ? () => VesselMeshes.ScaleTick(true) : () => VesselMeshes.ScaleTick(false),
                k == 10 ? looks.ScaleAccent : looks.Ink, new Vector3(-1.0f + (k * 0.2f), 0.12f, -0.03f), castShadows: false);
        }

        // At z = -0.05 the rail lies 0.02 in front of the ticks, so the needle passes over them.
        var pointerRail = Build.Empty(dial, "PointerRail", new Vector3(0f, -0.02f, -0.05f));
        var needle = Build.Shape(pointerRail, "ScalePointer", "VesselMeshes.ScaleNeedle", VesselMeshes.ScaleNeedle, looks.ScaleAccent, castShadows: false);
        var s = n.AddComponent<ScalerInfo>();
        s.answerCount = Tuning.AnswerCount;
        s.upAndDownPlate = plate;
        s.scalePointer = needle;
        // The plate is built at y = 1, the upper end of this range, which leaves it 0.14 of travel
        // downward.
        s.scaleUpAndDonwPlateMinMaxY = new Vector2(0.86f, 1f);
        s.scalePointerMinMaxX = new Vector2(-1.0f, 1.0f);
        return s;
    }

    private static GasBurner Burner(Node root, Looks looks)
    {
        var n = Build.Empty(root, "GasBurner", Tuning.MeltingZone);
        // The burner's node sits at the melting zone, so heights above the station's ground must
        // be made local by subtracting the zone's Y. With a zone at Y = 2, the ground is at -2 and
        // a grate top of 1.5 becomes -0.5.
        var floor = -Tuning.MeltingZone.Y;
        var grateTop = Tuning.BurnerGrateTop + floor;
        // The body and grate meshes are shaped by these heights, so the heights are part of their
        // keys.
        Build.Shape(n, "BurnerBody", Build.Key("BurnerBody", floor), () => VesselMeshes.BurnerBody(floor), looks.BurnerBody);
        Build.Shape(n, "BurnerGrate", Build.Key("BurnerGrate", grateTop), () => VesselMeshes.BurnerGrate(grateTop), looks.BurnerGrate);
        Build.Shape(n, "HeatingRing", "VesselMeshes.HeatingRing", VesselMeshes.HeatingRing, looks.Heating, new Vector3(0f, grateTop - 0.28f, 0f), castShadows: false);
        var front = floor + 0.3f;
        var knob = Build.Shape(n, "GaugeRotateButton", "VesselMeshes.Knob", VesselMeshes.Knob, looks.Knob, new Vector3(-1.5f, front, -2.22f));
        var slot = Build.Shape(n, "GaugeSlot", "VesselMeshes.GaugeSlot", VesselMeshes.GaugeSlot, looks.BurnerGrate, new Vector3(0.9f, front, -2.21f), castShadows: false);
        // A child of the slot, so its x is measured from the slot's middle, and the pointer range
        // of -0.62 to 0.62 below is centred there.
        var lever = Build.Shape(slot, "GaugeLever", "VesselMeshes.GaugeLever", VesselMeshes.GaugeLever, looks.Knob, castShadows: false);
        var flame = Build.Empty(n, "Flame", new Vector3(0f, grateTop - 0.3f, 0f));
        var fire = Flame(flame);

        var b = n.AddComponent<GasBurner>();
        b.heatingMatMinMax = new Vector2(0f, 1f);
        b.gaugeRotateButton = knob;
        b.gaugeLever = lever;
        // The same material the HeatingRing was built with; keep the two in step, or the component
        // would hold one that the ring does not use.
        b.heatingMat = looks.Heating;
        b.fireParticle = fire;
        b.gasBurnerPointerMinMaxX = new Vector2(-0.62f, 0.62f);
        b.fireParticleScaleFactorMinMax = new Vector2(0f, 1.1f);
        return b;
    }

    /// <summary>
    /// At 130 particles a second living at most 0.45 seconds, about 59 are alive at once, well
    /// under the cap of 220. Raising the rate or lifetime beyond that cap would thin the flame.
    /// </summary>
    private static ParticleSystem Flame(Node n)
    {
        var p = n.AddComponent<ParticleSystem>();
        p.looping = true;
        p.playOnAwake = true;
        p.maxParticles = 220;
        p.rateOverTime = 130f;
        p.startLifetime = new FloatRange(0.25f, 0.45f);
        p.startSpeed = new FloatRange(0.6f, 1.1f);
        p.startSize = new FloatRange(0.28f, 0.42f);
        p.startColor = new ColorRange(Palette.FlameCore, Color.Lerp(Palette.FlameCore, Palette.Flame, 0.5f));
        // Ends at alpha 0, so a particle fades out before it is removed instead of vanishing at
        // full colour.
        p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Palette.FlameCore), new GradientKey(0.45f, Palette.Flame), new GradientKey(1f, Palette.Flame.WithAlpha(0f)));
        p.sizeOverLifetime = Curves.Smooth((0f, 0.7f), (0.4f, 1f), (1f, 0.2f));
        p.shape = ParticleShape.Cone;
        p.shapeRadius = 1.45f;
        p.shapeAngle = 8f;
        // Local space keeps live particles attached to the node, so the flame moves with the
        // burner and leaves no trail.
        p.simulationSpace = SimulationSpace.Local;
        p.sharedMaterial = Looks.Unlit("Flame", Color.White, Art.Texture("SoftDot", () => UiArt.SoftDot(64, 0.1f)), BlendMode.Additive);
        p.castShadows = false;
        return p;
    }
}
