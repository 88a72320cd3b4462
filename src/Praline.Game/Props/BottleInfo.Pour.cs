using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Deform;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Game.Flow;

namespace Praline.Game.Props;

/// <summary>The tear-off top and the pouring of pieces.</summary>
public sealed partial class BottleInfo
{
    /// <summary>Bends the open part for tearing fraction <paramref name="_perone"/>.</summary>
    public void UpdateOpenPart(float _perone)
    {
        var bend = OpenPartBendDeformer;
        if (bend is null)
        {
            return;
        }

        var angle = Mathx.Lerp(0f, angleMax, Mathx.Clamp01(_perone));
        var c = gizmoPosCurve.Evaluate(_perone);
        var gizmoX = Mathx.Lerp(0f, movePosX, Mathx.Clamp01(c));
        bend.Angle = angle;
        bend.GizmoPosition = new Vector3(gizmoX, 0f, 0f);
    }

    /// <summary>Detaches the open part, flings it away and destroys it two seconds later.</summary>
    public void CastAwayOpenPart()
    {
        // A second call would fling an already falling (or destroyed) top again.
        if (openPartCastAway || !openPart.Alive())
        {
            return;
        }

        openPartCastAway = true;
        var part = openPart!;
        var bend = part.GetComponent<BendDeformer>();
        if (bend is not null)
        {
            bend.Enabled = false;
        }

        var host = part.GetComponent<Deformable>();
        if (host is not null)
        {
            host.Enabled = false;
        }

        part.SetParent(null, true);
        var rb = part.AddComponent<Rigidbody>();
        rb.AddForce(new Vector3(10f, 1f, -1f), ForceMode.Impulse);
        Destroy(part, 2f);
    }

    /// <summary>A uniformly random point of the spawn volume's world bounds (x, then y, then z).</summary>
    public Vector3 GetRandomPointInCollider() => SpawnVolume.RandomPoint(solidObjectGizmoCollider, Node.Position);

    /// <summary>Launches one piece from a random point of the spawn volume toward the bowl.</summary>
    public void DropSolidObjectFromBottle()
    {
        if (!solidObjectFBX.Alive())
        {
            return;
        }

        var template = solidObjectFBX!;
        // Under the play-through's container, so a piece that misses the bowl (and may fall for ever)
        // goes with the pattern instead of piling up at the scene root play-through after play-through.
        var clone = Instantiate(template, template.Position, template.Rotation, StageManager.Instance?.stageEnvParent);
        var piece = clone.AddComponent<SolidObject>();
        piece.Drop(GetRandomPointInCollider());
    }
}
