using System.Collections;
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Mathematics;
using Praline.Engine.Timing;
using Praline.Game.Flow;

namespace Praline.Game.Props;

/// <summary>The moves between the stations; each resumes once per frame and runs to its end.</summary>
public sealed partial class DippingObjectInfo
{
    /// <summary>Lifts the treat along the move curve to the plate's display zone.</summary>
    public IEnumerator MoveDippingObjectToDisplayZone()
    {
        var sm = StageManager.Instance;
        var curve = sm?.animCurv_moveDippingObject;
        var duration = CurveTimes.LastKeyTime(curve);
        var elapsed = 0f;

        var start = Node.Position;
        var zone = sm?.nowPatternStage?.toppingPlate?.dippingObjectDisplayZone;
        var end = zone.Alive() ? zone!.Position : start;
        Log.Info(end + "목표로 디핑오브젝트 옮기기 시작");

        while (true)
        {
            if (elapsed > duration)
            {
                Node.Position = end;
                yield break;
            }

            elapsed += Time.deltaTime;
            var h = curve?.Evaluate(elapsed) ?? 0f;
            Node.Position = Mathx.Lerp(start, end, Mathx.Clamp01(elapsed / duration)) + new Vector3(0f, h, 0f);
            yield return null;
        }
    }

    /// <summary>The turn the treat lands in on the topping plate to be rolled in <paramref name="style"/>: on its side (from 100 degrees about the world's left) to roll along one line, upright to roll freely.</summary>
    public static Quaternion RollPose(ToppingStyleName style) =>
        style == ToppingStyleName.RollAround ? Mathx.Euler(-100f, 0f, 0f) : Quaternion.Identity;

    /// <summary>Drops the treat onto the topping plate along the drop curve, turning it into its rolling pose.</summary>
    public IEnumerator MoveDippingObjectToToppingPlate()
    {
        var sm = StageManager.Instance;
        var curve = sm?.animCurv_dropDippingObject;
        var start = Node.Position;
        var plate = sm?.nowPatternStage?.toppingPlate;
        var platePos = plate.Alive() ? plate!.Node.Position : start;
        var target = new Vector3(platePos.X, dippingObjectDropOffset, platePos.Z);

        var startRot = Node.LocalRotation;
        var style = sm?.nowPatternStage?.dippingObjectInfo?.toppingStyleName;
        var targetRot = RollPose(style ?? ToppingStyleName.RollSelf);
        var duration = CurveTimes.LastKeyTime(curve);
        var elapsed = 0f;

        while (true)
        {
            elapsed += Time.deltaTime;
            var h = curve?.Evaluate(elapsed) ?? 0f;
            var k = Mathx.Clamp01(elapsed / duration);
            Node.Position = Mathx.Lerp(start, target, k) + new Vector3(0f, h, 0f);
            Node.LocalRotation = Mathx.Nlerp(startRot, targetRot, k);
            if (elapsed > duration)
            {
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Brings the bare model's centre onto the clear zone, upright, with the rotating light there.</summary>
    public IEnumerator DippingObjectClearPerformance()
    {
        var start = Node.Position;
        var c = MeshBoundsCenter;
        var zone = GameProgressManager.Instance?.GetScenePlan(SceneName.Clear)?.properZoneTr;
        var z = zone.Alive() ? zone!.Position : c;
        var target = start - c + z;

        var light = UIManager.Instance?.rotatingLight;
        if (light.Alive())
        {
            light!.Position = target;
        }

        var startRot = Node.LocalRotation;
        var k = 0f;
        while (true)
        {
            k += Time.deltaTime * 1.5f;
            Node.Position = Mathx.Lerp(start, target, Mathx.Clamp01(k));
            Node.LocalRotation = Mathx.Nlerp(startRot, Quaternion.Identity, k);
            yield return null;
            if (k > 1.5f)
            {
                yield break;
            }
        }
    }

    /// <summary>A half-turn about the treat's own z axis over half a second.</summary>
    public IEnumerator RotateToInverse()
    {
        const float duration = 0.5f;
        var startRot = Node.LocalRotation;
        var targetRot = startRot * Mathx.Euler(0f, 0f, -180f);
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            Node.LocalRotation = Mathx.Slerp(startRot, targetRot, elapsed / duration);
            if (elapsed > duration)
            {
                yield break;
            }

            yield return null;
        }
    }
}
