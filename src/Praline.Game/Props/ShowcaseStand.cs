using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Engine.Timing;
using Praline.Game.Flow;

namespace Praline.Game.Props;

/// <summary>
/// On the cake stand of the clear scene: the finished treat is shown with its centre on the clear
/// zone whatever its size, so a flat treat (a doughnut, a pretzel) would hang in the air above a
/// stand of one height and a long one would sink into it. The stand's stem stretches instead, its
/// foot staying on the counter, until its plate meets the lowest point of the treat (toppings
/// included) once the treat is over the plate.
/// </summary>
/// <remarks>
/// The stand's mesh has its plate's top at the node's origin and its foot <see cref="height"/>
/// below. The stem eases to its new length rather than jumping, and goes back to its own height
/// outside the clear scene.
/// </remarks>
public sealed class ShowcaseStand : Behaviour
{
    /// <summary>From the plate's top down to the foot, in the mesh's own units.</summary>
    public float height = 2.3f;

    /// <summary>How far from the stand's axis (in world units, sideways) the treat counts as over the plate.</summary>
    public float plateRadius = 2.1f;

    /// <summary>The stem stretches at most to this multiple of its own length, and shrinks at most to its inverse.</summary>
    public float maximumStretch = 1.8f;

    /// <summary>How quickly the stem follows (per second; the gap closes by about 63% in 1 / rate seconds).</summary>
    public float followRate = 10f;

    private readonly List<MeshRenderer> renderers = [];
    private float footY;
    private float ownScaleY;
    private bool measured;

    /// <summary>The height the plate's top is going toward: the treat's lowest point, or the stand's own top.</summary>
    public float TargetTop { get; private set; }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        Measure();
        var ownTop = footY + (height * ownScaleY);
        TargetTop = TreatBottom() is { } bottom
            ? Math.Clamp(bottom, footY + (height * ownScaleY / maximumStretch), footY + (height * ownScaleY * maximumStretch))
            : ownTop;

        var top = Node.Position.Y;
        if (MathF.Abs(TargetTop - top) < 1e-4f)
        {
            return;
        }

        var k = 1f - MathF.Exp(-followRate * Time.deltaTime);
        top = MathF.Abs(TargetTop - top) < 0.002f ? TargetTop : Mathx.Lerp(top, TargetTop, k);
        var p = Node.Position;
        Node.Position = new Vector3(p.X, top, p.Z);
        var s = Node.LocalScale;
        Node.LocalScale = new Vector3(s.X, ownScaleY * (top - footY) / (ownTop - footY), s.Z);
    }

    // The stand's own height, read where it was placed, on the first frame it runs.
    private void Measure()
    {
        if (measured)
        {
            return;
        }

        measured = true;
        ownScaleY = Node.LocalScale.Y;
        footY = Node.Position.Y - (height * ownScaleY);
    }

    // The lowest point of the current pattern's treat in the clear scene, once it is over the plate.
    private float? TreatBottom()
    {
        if (GameProgressManager.Instance is not { } flow || !flow.SceneEquals(SceneName.Clear))
        {
            return null;
        }

        var treat = StageManager.Instance?.nowPatternStage?.dippingObjectInfo;
        if (!treat.Alive() || !treat!.Node.ActiveInHierarchy)
        {
            return null;
        }

        treat.Node.GetComponentsInChildren(false, renderers);
        var found = false;
        var bounds = default(Bounds);
        foreach (var r in renderers)
        {
            if (!r.IsVisible)
            {
                continue;
            }

            if (found)
            {
                bounds.Encapsulate(r.bounds);
            }
            else
            {
                bounds = r.bounds;
                found = true;
            }
        }

        renderers.Clear();
        if (!found)
        {
            return null;
        }

        var axis = Node.Position;
        var offset = new Vector2(bounds.Center.X - axis.X, bounds.Center.Z - axis.Z);
        return offset.Length() <= plateRadius * Node.LocalScale.X ? bounds.Min.Y : null;
    }
}
