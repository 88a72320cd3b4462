namespace Praline.Game.UI;

/// <summary>When an <see cref="AnimCurvPlan"/> plays.</summary>
public enum AnimCurv_SituationEnum
{
    /// <summary>When the element is switched on.</summary>
    On = 0,

    /// <summary>When the element is switched off.</summary>
    Off = 1,

    /// <summary>Looped after the element has come on.</summary>
    After = 2,
}
