using System.Numerics;
using Praline.Content.Meshes;
using Praline.Content.Sprites;
using Praline.Engine.Core;
using Praline.Engine.Deform;
using Praline.Engine.Mathematics;
using Praline.Engine.Meshes;
using Praline.Game.Props;

namespace Praline.Content.Templates;

/// <summary>
/// The chocolate pack (<see cref="BottleInfo"/>): a soft bag in the pattern's colours whose top strip
/// peels away from the left as the finger drags right, with the chocolate piece it pours and the
/// volume the pieces leave from.
/// </summary>
public static class PackTemplate
{
    // The bend: the gizmo's y axis runs along −x from its origin and curls toward +y, so the strip
    // peels up from its left end; the origin sits at the strip's top edge (x = 0 of the bend there)
    // and starts left of the strip, travelling right with the tear.
    public static readonly Vector3 BendOffset = new(-(PackMeshes.Width * 0.5f) - 0.1f, PackMeshes.TopHeight, 0f);
    public static readonly Vector3 BendGizmoRot = new(0f, 0f, 90f);
    public const float MovePosX = 4f;
    public const float AngleMax = 150f;

    /// <summary>Builds the pack for a pattern (into the scene being built).</summary>
    public static BottleInfo Create(PatternLook look, Looks looks)
    {
        var root = new Node("Pack_" + look.Name);
        var info = root.AddComponent<BottleInfo>();
        var shake = Build.Empty(root, "Shake");
        var label = Art.Texture("PackLabel_" + look.Name, () => TextureArt.PackLabel(look.Pack, look.Chocolate, look.Print, look.Pieces));
        var body = Build.Shape(shake, "Body", "PackMeshes.Body", PackMeshes.Body, Looks.Lit("Pack " + look.Name, Color.White, 0.55f, 0.45f, label));
        var top = Build.Shape(shake, "OpenPart", "PackMeshes.Top", PackMeshes.Top,
            Looks.Lit("Pack top " + look.Name, Color.Lerp(look.Pack, Palette.PackFoil, 0.35f), 0.7f, 0.6f), new Vector3(0f, PackMeshes.BodyHeight, 0f));
        top.AddComponent<Deformable>();

        var piece = Build.Mesh(root, "SolidObject", MeshLibrary.Get("Piece_" + look.Pieces, () => PackMeshes.Piece(look.Pieces)),
            Looks.SolidChocolate(look.Chocolate), new Vector3(0f, 1.2f, 0f));
        var spawn = Build.Empty(root, "SpawnVolume", new Vector3(0f, PackMeshes.BodyHeight - 0.25f, 0f));
        info.solidObjectGizmoCollider = Build.Box(spawn, Vector3.Zero, new Vector3(1.1f, 0.3f, 0.4f), trigger: true);

        info.openPart = top;
        info.bodySkin = body;
        info.solidObjectFBX = piece;
        info.shakeAnim = AnimKit.Add(shake, AnimKit.Shake());
        info.bendOffset = BendOffset;
        info.bendGizmoRot = BendGizmoRot;
        info.movePosX = MovePosX;
        info.gizmoPosCurve = Curves.Smooth((0f, 0f), (0.5f, 0.26f), (1f, 0.53f));
        info.angleMax = AngleMax;
        info.targetPos = Vector3.Zero;
        return info;
    }
}
