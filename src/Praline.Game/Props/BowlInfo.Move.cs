using System.Collections;
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Timing;
using Praline.Game.Flow;

namespace Praline.Game.Props;

/// <summary>The vessel's hop from the scale to the burner.</summary>
public sealed partial class BowlInfo
{
    /// <summary>
    /// Moves the vessel and the pieces in it to the burner along the stage manager's lift curve, then
    /// gives each piece a little push toward the vessel's axis. Resumes once per frame.
    /// </summary>
    /// <remarks>
    /// The pieces' parent moves with the vessel, keeping the offset it had when the move began, so
    /// the pieces ride along without a jump whichever place the parent was made at.
    /// </remarks>
    public IEnumerator MoveBowlContentToMeltingZone()
    {
        Log.Info("그릇 옮기기 루틴 작동");
        var sm = stageManager ?? StageManager.Instance;
        if (!bowlContent.Alive() || sm is null)
        {
            yield break;
        }

        var vessel = bowlContent!;
        var vesselCollider = vessel.GetComponent<MeshCollider>();

        // While it flies the vessel must not scoop up or shove anything: a convex trigger only reports.
        if (vesselCollider is not null)
        {
            vesselCollider.convex = true;
            vesselCollider.isTrigger = true;
        }

        foreach (var piece in insideSolidObjects)
        {
            if (piece.Alive() && piece.rb is not null)
            {
                piece.rb.isKinematic = true;
            }
        }

        var curve = sm.animCurv_moveBowlContent;
        var duration = CurveTimes.LastKeyTime(curve);
        var elapsed = 0f;

        var start = vessel.Position;

        // The pieces' parent keeps its place against the vessel, wherever it was made: set to the
        // vessel's own position it would carry every piece by the difference in one frame.
        var parentOffset = insideSolidObjectsParent.Alive() ? insideSolidObjectsParent!.Position - start : Vector3.Zero;
        var burner = gasBurner.Alive() ? gasBurner!.Node.Position : start;
        var end = new Vector3(burner.X, burner.Y, 0f);

        while (!(elapsed > duration))
        {
            elapsed += Time.deltaTime;
            var h = curve.Evaluate(elapsed);
            var p = Mathx.Lerp(start, end, Mathx.Clamp01(elapsed / duration)) + new Vector3(0f, h, 0f);
            vessel.Position = p;
            if (insideSolidObjectsParent.Alive())
            {
                insideSolidObjectsParent!.Position = p + parentOffset;
            }

            yield return null;
        }

        var final = new Vector3(end.X, end.Y, 0f);
        vessel.Position = final;
        if (insideSolidObjectsParent.Alive())
        {
            insideSolidObjectsParent!.Position = final + parentOffset;
        }

        if (vesselCollider is not null)
        {
            vesselCollider.isTrigger = false;
            vesselCollider.convex = false;
        }

        foreach (var piece in insideSolidObjects)
        {
            if (!piece.Alive() || piece.rb is null)
            {
                continue;
            }

            var c = vessel.Position;
            var q = piece.Node.Position;
            piece.rb.velocity = new Vector3((c.X - q.X) * 0.5f, 3f, (c.Z - q.Z) * 0.5f);
            piece.rb.isKinematic = false;
        }
    }
}
