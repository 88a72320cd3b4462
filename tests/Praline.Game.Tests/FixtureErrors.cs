namespace Praline.Game.Tests;

/// <summary>
/// The error lines the game writes when a small test fixture leaves out what the test does not
/// need (a liquid descriptor, a camera, pattern plans, some prop templates). A host created for
/// such a fixture expects them; any other error line fails the test.
/// </summary>
internal static class FixtureErrors
{
    public static readonly string[] Omissions =
    [
        "Sorvel - (Surface)", "Sorvel - (Liquid)", "GameProgressManager found no main camera",
        "StageManager has no pattern plans", "The pattern plan has no ", "ToppingSprinkle has no topping plate with a shaker",
    ];
}
