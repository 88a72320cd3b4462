using System.Numerics;

namespace Praline.Content.Meshes;

/// <summary>The chocolate pack: a soft bag body, its tear-off top and the chocolate pieces inside.</summary>
public static class PackMeshes
{
    public const float Width = 2.0f;
    public const float BodyHeight = 2.4f;
    public const float TopHeight = 0.75f;
    public const float Thickness = 0.8f;

    private static float Puff(float s) => MathF.Sqrt(MathF.Max(0f, MathF.Sin(MathF.PI * s)));

    /// <summary>The body, its bottom seam at the origin, the front facing −z.</summary>
    public static MeshData Body() => Shapes.Pillow(Width, BodyHeight,
        (s, t) => MathF.Max(0.02f, Thickness * Puff(s) * MathF.Sqrt(MathF.Min(1f, t / 0.12f))), 16, 14);

    /// <summary>The tear-off top, its bottom edge at the origin matching the body's top, pinched shut into a seal.</summary>
    public static MeshData Top() => Shapes.Pillow(Width, TopHeight,
        (s, t) => MathF.Max(0.02f, Thickness * Puff(s) * MathF.Pow(MathF.Max(0f, 1f - (t / 0.7f)), 0.7f)), 24, 8);

    /// <summary>One chocolate piece: a flat square chunk that a box collider fits exactly.</summary>
    public static MeshData Piece() => Shapes.Box(new Vector3(0.38f, 0.18f, 0.38f));
}
