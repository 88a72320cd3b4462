using System.Numerics;
using Praline.Engine.Meshes;

namespace Praline.Content.Meshes;

/// <summary>
/// The melting station's shapes: the bowl vessel, the scale, the burner, the stir stick. Every
/// vessel shares one interior, so the liquid's heights (set once for all patterns) fit each of them.
/// </summary>
public static class VesselMeshes
{
    /// <summary>Height of the vessel's origin above its outer bottom: it stands on the scale plate that far below.</summary>
    public const float OriginAboveBottom = 0.75f;
    public const float OuterBottomRadius = 1.2f;
    public const float RimRadius = 3.3f;
    public const float RimHeight = 2.1f;
    public const float InnerBottomRadius = 1.05f;
    public const float InnerRimRadius = 3.18f;
    public const float InnerBottom = -0.6f;

    /// <summary>The inner wall's radius at a height of the vessel's own frame.</summary>
    public static float InnerRadiusAt(float y)
    {
        var c = Math.Clamp((RimHeight - y) / (RimHeight - InnerBottom), 0f, 1f);
        return InnerBottomRadius + ((InnerRimRadius - InnerBottomRadius) * MathF.Sqrt(1f - (c * c)));
    }

    /// <summary>
    /// The bowl: a wide round vessel, outside up over a rolled lip and down the inside. With
    /// <paramref name="flare"/> the lip turns out a little more (one pattern's bowl looks different).
    /// </summary>
    /// <remarks>
    /// Thirty-two segments around: the rim's facets are 0.016 deep, about a pixel where the camera
    /// comes closest (the melting shot, some 62 pixels a unit at 450 × 800). Against forty, the
    /// pictures differ only in a few hundred pixels along the lip's edges, by a shade or so, and every
    /// triangle of the bowl costs software GL its setup on the drawing thread.
    /// </remarks>
    public static MeshData Bowl(float flare = 0f, int segments = BowlSegments)
    {
        var p = new List<Vector2> { new(0f, -OriginAboveBottom), new(OuterBottomRadius, -OriginAboveBottom), new(OuterBottomRadius, -OriginAboveBottom) };
        // Twelve steps a wall: the curve's facets stay under a hundredth of a metre deep at the bowl's size.
        const int steps = 12;
        for (var k = 1; k <= steps; k++)
        {
            var phi = k * MathF.PI * 0.5f / steps;
            p.Add(new Vector2(OuterBottomRadius + ((RimRadius - OuterBottomRadius) * MathF.Sin(phi)) + (flare * k / steps * k / steps),
                RimHeight - ((RimHeight + OriginAboveBottom) * MathF.Cos(phi))));
        }

        foreach (var a in new[] { 0f, 50f, 100f, 150f, 180f })
        {
            var r = a * MathF.PI / 180f;
            p.Add(new Vector2(RimRadius + flare - 0.06f + (MathF.Cos(r) * 0.09f), RimHeight + 0.02f + (MathF.Sin(r) * 0.09f)));
        }

        for (var k = steps; k >= 0; k--)
        {
            var phi = k * MathF.PI * 0.5f / steps;
            p.Add(new Vector2(InnerBottomRadius + ((InnerRimRadius - InnerBottomRadius) * MathF.Sin(phi)) + (flare * k / steps * k / steps * 0.9f),
                RimHeight - ((RimHeight - InnerBottom) * MathF.Cos(phi))));
        }

        p.Add(new Vector2(InnerBottomRadius, InnerBottom));
        p.Add(new Vector2(0f, InnerBottom));
        return Shapes.Lathe(p, segments);
    }

    /// <summary>The scale's body, standing on the counter (origin at its bottom centre).</summary>
    public static MeshData ScaleBase() =>
        Shapes.Box(new Vector3(4.6f, 0.8f, 3.8f), 2).Translated(new Vector3(0f, 0.4f, 0f))
            .Append(Shapes.Cylinder(2.05f, 0.08f, 36).Translated(new Vector3(0f, 0.8f, 0f)));

    /// <summary>The scale's plate: its top at the node's origin, a stem below.</summary>
    public static MeshData ScalePlate() =>
        Shapes.Cylinder(1.95f, 0.12f, 40).Translated(new Vector3(0f, -0.12f, 0f))
            .Append(Shapes.Cylinder(0.35f, 0.5f, 12).Translated(new Vector3(0f, -0.6f, 0f)));

    /// <summary>The dial strip on the scale's front, facing −z.</summary>
    public static MeshData ScaleDial() => Shapes.Box(new Vector3(2.6f, 0.46f, 0.04f));

    /// <summary>The scale's needle: a slim upright tab.</summary>
    public static MeshData ScaleNeedle() => Shapes.Box(new Vector3(0.08f, 0.38f, 0.06f));

    /// <summary>One tick of the dial.</summary>
    public static MeshData ScaleTick(bool big) => Shapes.Box(new Vector3(0.03f, big ? 0.18f : 0.1f, 0.02f));

    /// <summary>The burner's cabinet, from <paramref name="floor"/> (the counter, below the node) up 0.6.</summary>
    public static MeshData BurnerBody(float floor) =>
        Shapes.Box(new Vector3(4.8f, 0.6f, 4.4f), 2).Translated(new Vector3(0f, floor + 0.3f, 0f));

    /// <summary>The burner's crown and the pan support's four arms (a flat cross), top at <paramref name="top"/>.</summary>
    /// <remarks>
    /// The pan support's ring has 24 segments (facets 0.018 deep, about a pixel at the closest shot)
    /// and the crown 16: it shows only while the bowl is elsewhere, a dark disc under the arms.
    /// </remarks>
    public static MeshData BurnerGrate(float top)
    {
        var m = Shapes.Torus(2.0f, 0.09f, RingSegments, 6).Translated(new Vector3(0f, top - 0.09f, 0f));
        for (var k = 0; k < 4; k++)
        {
            var rot = Matrix4x4.CreateRotationY(k * MathF.PI * 0.5f + (MathF.PI * 0.25f));
            m.Append(Shapes.Box(new Vector3(2.3f, 0.16f, 0.14f)), Matrix4x4.CreateTranslation(1.1f, top - 0.08f, 0f) * rot);
        }

        return m.Append(Shapes.Frustum(0.9f, 0.75f, 0.2f, 16).Translated(new Vector3(0f, top - 0.45f, 0f)));
    }

    /// <summary>The ring that glows with the heat, lying flat under the pan support.</summary>
    public static MeshData HeatingRing() => Shapes.Torus(1.45f, 0.12f, RingSegments, 6);

    /// <summary>Segments around the bowl.</summary>
    public const int BowlSegments = 32;

    /// <summary>Segments around the burner's rings (the grate's crown ring and the heating ring).</summary>
    public const int RingSegments = 24;

    /// <summary>The gas knob: a short cylinder along −z (its face toward the viewer) with a pointer ridge.</summary>
    public static MeshData Knob()
    {
        var toFront = Matrix4x4.CreateRotationX(-MathF.PI * 0.5f);
        return Shapes.Cylinder(0.32f, 0.22f, 24).Transformed(toFront)
            .Append(Shapes.Box(new Vector3(0.07f, 0.3f, 0.08f)), Matrix4x4.CreateTranslation(0f, 0.12f, -0.23f));
    }

    /// <summary>The heat gauge's slot on the burner front.</summary>
    public static MeshData GaugeSlot() => Shapes.Box(new Vector3(1.5f, 0.16f, 0.03f));

    /// <summary>The heat gauge's sliding tab.</summary>
    public static MeshData GaugeLever() => Shapes.Box(new Vector3(0.14f, 0.26f, 0.08f));

    /// <summary>A wooden spatula along y, centred on the origin, 5.4 long, its paddle at the bottom.</summary>
    public static MeshData Spatula()
    {
        var handle = Shapes.Capsule(0.1f, 4.2f, 10, 3).Translated(new Vector3(0f, 0.6f, 0f));
        var neck = Shapes.Frustum(0.1f, 0.16f, 0.4f, 10).Translated(new Vector3(0f, -1.9f, 0f));
        // The paddle is a few dozen pixels across: 14 × 8 draws the same as 18 × 10.
        var paddle = Shapes.Ellipsoid(new Vector3(0.42f, 0.72f, 0.09f), 14, 8).Translated(new Vector3(0f, -2.1f, 0f));
        return handle.Append(neck).Append(paddle);
    }

    /// <summary>The topping tray: a low square tray, floor top at <see cref="TrayFloorTop"/>, with a rim.</summary>
    public static MeshData Tray()
    {
        var m = Shapes.Box(new Vector3(TraySize, TrayFloorTop, TraySize), 3).Translated(new Vector3(0f, TrayFloorTop * 0.5f, 0f));
        foreach (var (pos, size) in TrayWalls())
        {
            m.Append(Shapes.Box(size), Matrix4x4.CreateTranslation(pos));
        }

        return m;
    }

    public const float TraySize = 8.6f;
    public const float TrayFloorTop = 0.25f;
    public const float TrayWallHeight = 0.45f;

    /// <summary>Thickness of the tray's walls.</summary>
    public const float TrayWallThickness = 0.2f;

    /// <summary>From the tray's centre to the inner face of a wall.</summary>
    public const float TrayInsideHalfWidth = (TraySize * 0.5f) - TrayWallThickness;

    /// <summary>Centres and sizes of the tray's four walls (also its colliders).</summary>
    public static IEnumerable<(Vector3 Centre, Vector3 Size)> TrayWalls()
    {
        const float t = TrayWallThickness;
        var h = TrayFloorTop + TrayWallHeight;
        var half = TraySize * 0.5f;
        yield return (new Vector3(0f, h * 0.5f, half - (t * 0.5f)), new Vector3(TraySize, h, t));
        yield return (new Vector3(0f, h * 0.5f, -half + (t * 0.5f)), new Vector3(TraySize, h, t));
        yield return (new Vector3(half - (t * 0.5f), h * 0.5f, 0f), new Vector3(t, h, TraySize));
        yield return (new Vector3(-half + (t * 0.5f), h * 0.5f, 0f), new Vector3(t, h, TraySize));
    }
}
