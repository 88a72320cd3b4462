namespace Praline.Game.Tests;

/// <summary>
/// The trait that sets apart tests that play the whole game (end-to-end play-throughs, the soak and
/// the monkey): they take nearly all of the suite's time, so CI runs them as a step of their own.
/// <c>dotnet test</c> runs everything; <c>--filter "Weight!=Heavy"</c> runs the quick tests alone.
/// </summary>
public static class TestWeight
{
    /// <summary>The trait's name.</summary>
    public const string Name = "Weight";

    /// <summary>A test that plays the whole game or much of it.</summary>
    public const string Heavy = "Heavy";
}
