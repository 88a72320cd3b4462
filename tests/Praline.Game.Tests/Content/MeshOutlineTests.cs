using System.Numerics;
using Praline.Content.Meshes;
using Praline.Engine.Meshes;

namespace Praline.Game.Tests.Content;

/// <summary>
/// The round props, drawn with as few segments as keep their picture (software GL sets up every
/// triangle on the drawing thread): seen from above, each still looks round at the closest shot.
/// </summary>
public sealed class MeshOutlineTests
{
    // About a pixel where the camera comes closest to the bowl and the burner (the melting shot,
    // some 62 pixels a unit at 450 × 800).
    private const float Pixel = 0.02f;

    public static TheoryData<string> Rounds => ["bowl", "flared bowl", "heating ring"];

    private static MeshData Mesh(string name) => name switch
    {
        "bowl" => VesselMeshes.Bowl(),
        "flared bowl" => VesselMeshes.Bowl(0.12f),
        _ => VesselMeshes.HeatingRing(),
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void SeenFromAbove_OutlineStaysWithinAPixelOfItsCircle(string name)
    {
        var points = Mesh(name).Positions.Select(p => new Vector2(p.X, p.Z)).ToArray();
        var radius = points.Max(p => p.Length());

        // The outline's reach in every direction: a circle's is its radius; a polygon's dips
        // between its corners by the depth of its facets.
        var shortest = float.MaxValue;
        for (var k = 0; k < 720; k++)
        {
            var a = k * MathF.Tau / 720f;
            var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
            shortest = MathF.Min(shortest, points.Max(p => Vector2.Dot(p, direction)));
        }

        Assert.InRange(radius - shortest, 0f, Pixel);
    }
}
