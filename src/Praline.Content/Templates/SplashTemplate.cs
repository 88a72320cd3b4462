/*
 * Sets up a one-shot particle node entirely in code; PatternLibrary calls this once per library,
 * inside the template scene's build scope, so the splash takes nothing from a pattern's look.
 */
using Praline.Content.Sprites;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Particles;
using Praline.Engine.Rendering;

namespace Praline.Content.Templates;

/// <summary>The chocolate splash when the treat first meets the liquid: a crown of glossy drops thrown up and falling back.</summary>
public static class SplashTemplate
{
    public static Node Create()
    {
        var n = new Node("ChocolateSplash");
        var p = n.AddComponent<ParticleSystem>();
        p.looping = false;
        p.playOnAwake = false;
        p.duration = 0.2f;
        p.maxParticles = 80;
        p.rateOverTime = 0f;
        // With the continuous rate at zero, drops come from these bursts alone: 36 + 18 = 54,
        // under the cap of 80. The second must start within the 0.2 s duration; its longest-lived
        // drops end near 0.06 + 0.85 = 0.91 s.
        p.bursts = [new ParticleBurst(0f, 36), new ParticleBurst(0.06f, 18)];
        p.startLifetime = new FloatRange(0.5f, 0.85f);
        p.startSpeed = new FloatRange(3.5f, 6f);
        p.startSize = new FloatRange(0.16f, 0.32f);
        p.startColor = new ColorRange(Palette.MilkChocolateMelted, Palette.MilkChocolate);
        p.gravityModifier = 1.3f;
        p.shape = ParticleShape.Cone;
        p.shapeRadius = 0.7f;
        p.shapeAngle = 32f;
        // Drops already in the air keep their own paths if the node moves.
        p.simulationSpace = SimulationSpace.World;
        p.sizeOverLifetime = Curves.Smooth((0f, 1f), (0.7f, 0.8f), (1f, 0.1f));
        p.sharedMaterial = Looks.Unlit("Splash", Color.White, Art.Texture("Drop", () => UiArt.SoftDot(64, 0.6f)), BlendMode.Transparent);
        p.castShadows = false;
        return n;
    }
}
