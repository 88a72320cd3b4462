using System.Numerics;
using Praline.Content.Templates;
using Praline.Engine.Core;
using Praline.Game.Flow;

namespace Praline.Content.Scenes;

/// <summary>
/// The places the flow reads: each station's zone and, for every stage and scene, the node whose
/// pose frames the camera (an offset from the zone, turned the way the camera looks).
/// </summary>
public sealed class Zones
{
    private readonly Node offsets;

    private Zones(Node root)
    {
        Root = root;
        Start = Build.Empty(root, "Zone_Start", Tuning.StartZone);
        Tearing = Build.Empty(root, "Zone_Tearing", Tuning.TearingZone);
        PuttingIn = Build.Empty(root, "Zone_PuttingIn", Tuning.PuttingInZone);
        Melting = Build.Empty(root, "Zone_Melting", Tuning.MeltingZone);
        Topping = Build.Empty(root, "Zone_Topping", Tuning.ToppingZone);
        Clear = Build.Empty(root, "Zone_Clear", Tuning.ClearZone);
        offsets = Build.Empty(root, "CameraOffsets");
        InGameAnchor = Build.Empty(root, "CameraAnchor_InGame");
    }

    public Node Root { get; }
    public Node Start { get; }
    public Node Tearing { get; }
    public Node PuttingIn { get; }
    public Node Melting { get; }
    public Node Topping { get; }
    public Node Clear { get; }

    /// <summary>The in-game scene's camera anchor: at the origin, so each stage's own offset frames it.</summary>
    public Node InGameAnchor { get; }

    /// <summary>Builds the zone nodes (into the scene being built).</summary>
    public static Zones Create() => new(new Node("Zones"));

    /// <summary>The zone of a stage.</summary>
    public Node ZoneOf(InGameStageName stage) => stage switch
    {
        InGameStageName.Initialized => Start,
        InGameStageName.Tearing => Tearing,
        InGameStageName.PuttingIn => PuttingIn,
        InGameStageName.Melting or InGameStageName.Dipping or InGameStageName.TakingOut => Melting,
        _ => Topping,
    };

    /// <summary>A camera offset node for a shot seen from a zone: its local pose is the camera's pose relative to the zone.</summary>
    public Node Offset(string name, Node zone, Shot shot)
    {
        var n = Build.Empty(offsets, "CameraOffset_" + name);
        n.LocalPosition = shot.Position - zone.Position;
        n.LocalRotation = shot.Rotation;
        return n;
    }

    /// <summary>A target node for a status plan, at a world pose (its parent sits at the origin, so local and world agree).</summary>
    public Node Target(string name, Vector3 position, Vector3 euler = default) => Build.Empty(Root, name, position, euler);
}
