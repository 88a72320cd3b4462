using Praline.Engine.Curves;

namespace Praline.Game.UI;

/// <summary>One curve over normalised time (0 to 1) that drives one quantity, and its playback progress.</summary>
[Serializable]
public sealed class AnimCurvInfo
{
    /// <summary>Kept for the designers' data; nothing reads it.</summary>
    public List<AnimCurv_ControlThingEnum> fixingControlThing;
    public AnimCurv_ControlThingEnum animCurv_controlThing;
    public Curve animCurv;

    /// <summary>Progress in normalised time; complete from 1 on (the last frame may carry it past 1).</summary>
    public float deltimePerone;

    /// <summary>Progress per second; baking turns 0 into 3.</summary>
    public float playSpeedPerone;

    public AnimCurvInfo(AnimCurv_ControlThingEnum animCurv_controlThing, Curve animCurv)
    {
        fixingControlThing = [];
        this.animCurv_controlThing = animCurv_controlThing;
        this.animCurv = animCurv;
    }

    /// <summary>The curve's length in normalised time: always 1.</summary>
    public float TotalAnimTime => 1f;

    public bool AnimCurvCompleted => deltimePerone >= 1f;

    /// <summary>
    /// A new curve with the same key times. A reversed copy mirrors the order of the values (flat
    /// tangents, default weights); a plain copy keeps each key whole. Either way every key is then
    /// smoothed with weight 0. The caller owns the copy.
    /// </summary>
    public Curve CopiedAnimCurv(bool isReversedCopy)
    {
        var copy = new Curve();
        var source = animCurv?.Keys ?? [];
        var n = source.Length;
        for (var i = 0; i < n; i++)
        {
            var key = isReversedCopy
                ? new Keyframe(source[i].time, source[n - 1 - i].value) { inWeight = Curve.DefaultWeight, outWeight = Curve.DefaultWeight }
                : source[i];
            copy.AddKey(key);
        }

        for (var i = 0; i < copy.Length; i++)
        {
            copy.SmoothTangents(i, 0f);
        }

        return copy;
    }
}
