using System.Numerics;
using Praline.Content.Sprites;
using Praline.Engine.Mathematics;

namespace Praline.Game.Tests.Content;

/// <summary>The CPU renderer of the guide picture, which draws bands of rows on several threads.</summary>
public sealed class PreviewRendererTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Render_AWallFillingTheView_CoversEveryPixel_AndTheNearerSquareWins(bool nearFirst)
    {
        var r = new PreviewRenderer();
        if (nearFirst)
        {
            AddSquare(r, z: -1f, half: 0.5f, new Color(0.9f, 0.1f, 0f));
        }

        AddSquare(r, z: 0f, half: 20f, new Color(0.1f, 0.8f, 0f));
        if (!nearFirst)
        {
            AddSquare(r, z: -1f, half: 0.5f, new Color(0.9f, 0.1f, 0f));
        }

        // A blue background: the squares have no blue and no highlight, so any sample row a band
        // leaves out shows as blue.
        var picture = r.Render(64, 48, new Vector3(0f, 0f, -5f), Vector3.Zero, 36f, new Color(0f, 0f, 1f));

        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                Assert.True(picture[x, y].b < 0.01f, $"pixel ({x}, {y}) shows the background");
            }
        }

        var centre = picture[32, 24];
        var corner = picture[2, 2];
        Assert.True(centre.r > centre.g, "the nearer red square is in front at the centre");
        Assert.True(corner.g > corner.r, "the green wall shows around it");
    }

    // Off centre a little, so that no sample falls on the seam between a square's two triangles.
    private static void AddSquare(PreviewRenderer r, float z, float half, Color color)
    {
        Vector3[] positions = [new(-half, -half, z), new(half, -half, z), new(half, half, z), new(-half, half, z)];
        Vector3[] normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        Vector2[] uvs = [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY];
        r.Add(positions, normals, uvs, [0, 2, 1, 0, 3, 2], Matrix4x4.CreateTranslation(0.013f, 0.031f, 0f), color, gloss: 0f);
    }
}
