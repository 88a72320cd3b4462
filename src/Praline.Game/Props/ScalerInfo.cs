using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;

namespace Praline.Game.Props;

/// <summary>The weighing scale: its plate sinks and its pointer slides with the count of pieces in the bowl.</summary>
public sealed class ScalerInfo : Behaviour
{
    /// <summary>The number of pieces the recipe asks for.</summary>
    public int answerCount;

    public Node? upAndDownPlate;
    public Node? scalePointer;

    /// <summary>Plate local height when full (x) and when empty (y).</summary>
    public Vector2 scaleUpAndDonwPlateMinMaxY;

    /// <summary>Pointer local x when empty (x) and when full (y).</summary>
    public Vector2 scalePointerMinMaxX;

    public int nowCount;

    public float ScalerPerone => nowCount / (float)answerCount;

    public void InitializeScalerInfo()
    {
        nowCount = 0;
        if (upAndDownPlate.Alive())
        {
            upAndDownPlate!.LocalPosition = new Vector3(0f, scaleUpAndDonwPlateMinMaxY.Y, 0f);
        }

        if (scalePointer.Alive())
        {
            scalePointer!.LocalPosition = new Vector3(scalePointerMinMaxX.X, 0f, 0f);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var a = ScalerPerone;

        // A recipe without pieces has no fraction; parking the plate beats writing NaN into its pose.
        if (!float.IsFinite(a))
        {
            return;
        }

        if (upAndDownPlate.Alive())
        {
            var y = Mathx.Lerp(scaleUpAndDonwPlateMinMaxY.Y, scaleUpAndDonwPlateMinMaxY.X, Mathx.Clamp01(a));
            var lp = upAndDownPlate!.LocalPosition;
            upAndDownPlate.LocalPosition = lp + ((new Vector3(0f, y, 0f) - lp) * 0.125f);
        }

        if (scalePointer.Alive())
        {
            // Not clamped: past the answer the pointer keeps going.
            var x = scalePointerMinMaxX.X + ((scalePointerMinMaxX.Y - scalePointerMinMaxX.X) * a);
            var lp = scalePointer!.LocalPosition;
            scalePointer.LocalPosition = lp + ((new Vector3(x, 0f, 0f) - lp) * 0.125f);
        }
    }
}
