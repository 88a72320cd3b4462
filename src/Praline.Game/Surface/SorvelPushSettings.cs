namespace Sorvel;

/// <summary>The surface's tunables that shape one push pass.</summary>
/// <param name="StepDuration">Duration of one physics step, seconds.</param>
/// <param name="VerticalPushScale">Scale of the push along the body's vertical speed.</param>
/// <param name="HorizontalPushScale">Scale of the push of the neighbours ahead of and behind the body.</param>
/// <param name="InteractorSpeedClamp">Largest relative speed passed on to the liquid.</param>
/// <param name="SpeedThreshold">Horizontal speed, per second, below which an axis gives no side push.</param>
public readonly record struct SorvelPushSettings(
    float StepDuration,
    float VerticalPushScale,
    float HorizontalPushScale,
    float InteractorSpeedClamp,
    float SpeedThreshold);
