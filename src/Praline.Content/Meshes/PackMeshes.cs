using System.Numerics;
using Praline.Engine.Meshes;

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

    // Round pieces are lathed with eight sides and four profile points (32 triangles, within the
    // pack's budget): a dozen of them lie in the bowl, each a few pixels across.
    private const int PieceSides = 8;

    /// <summary>
    /// One chocolate piece of the given shape, about as much chocolate as a square, flat underneath
    /// (its box collider rests it on the face it would lie on), centred on its origin.
    /// </summary>
    public static MeshData Piece(Templates.PieceShape shape) => shape switch
    {
        // A thin wafer.
        Templates.PieceShape.Discs => Shapes.Lathe([new(0f, -0.06f), new(0.24f, -0.06f), new(0.24f, 0.06f), new(0f, 0.06f)], PieceSides),

        // A thick button whose top dips toward the middle.
        Templates.PieceShape.Buttons => Shapes.Lathe([new(0f, -0.08f), new(0.22f, -0.08f), new(0.22f, 0.08f), new(0f, 0.035f)], PieceSides),

        // A drop: a flat round foot rising to a soft point.
        Templates.PieceShape.Callets => Shapes.Lathe([new(0f, -0.1f), new(0.21f, -0.1f), new(0.14f, 0.02f), new(0f, 0.15f)], PieceSides),
        // A flat square chunk that a box collider fits exactly.
        _ => Shapes.Box(new Vector3(0.38f, 0.18f, 0.38f)),
    };
}
