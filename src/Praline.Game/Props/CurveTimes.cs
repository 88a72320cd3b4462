using Praline.Engine.Curves;

namespace Praline.Game.Props;

/// <summary>Durations of the designers' move curves.</summary>
internal static class CurveTimes
{
    /// <summary>The time of the last key, the length of a move; 0 for a curve without keys.</summary>
    public static float LastKeyTime(Curve? curve) =>
        curve is null || curve.Length == 0 ? 0f : curve[curve.Length - 1].time;
}
