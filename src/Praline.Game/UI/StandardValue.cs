/*
 * Pairs an enum key with one float; the constructor stores both as given, and the public fields
 * stay writable afterwards.
 */
namespace Praline.Game.UI;

/// <summary>One baked value of one quantity.</summary>
[Serializable]
public sealed class StandardValue
{
    public AnimCurv_ControlThingEnum controlThingEnums;
    public float standardValue;

    public StandardValue(AnimCurv_ControlThingEnum controlThingEnums, float standardValue)
    {
        this.controlThingEnums = controlThingEnums;
        this.standardValue = standardValue;
    }
}
