using System.Numerics;
using Praline.Content.Meshes;
using Praline.Engine.Core;
using Praline.Engine.Physics;
using Praline.Game.Props;
using Sorvel;

namespace Praline.Content.Templates;

/// <summary>
/// The wooden spatula (<see cref="StirStick"/>). Its skin also stirs the liquid: a trigger capsule on
/// a kinematic body with an interactor, so the chocolate ripples where the spatula moves.
/// </summary>
public static class StirStickTemplate
{
    public static StirStick Create(Looks looks)
    {
        var root = new Node("StirStick");
        var stick = root.AddComponent<StirStick>();
        var skin = Build.Shape(root, "StirSkin", "VesselMeshes.Spatula", VesselMeshes.Spatula, looks.StickWood);
        var capsule = skin.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, -0.2f, 0f);
        capsule.radius = 0.3f;
        capsule.height = 5.2f;
        capsule.direction = 1;
        capsule.isTrigger = true;
        var rb = skin.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        skin.AddComponent<SorvelInteractor>();
        stick.stirSkin = skin;
        return stick;
    }
}
