namespace Praline.Benchmarks;

/// <summary>Brings a game session into a scenario.</summary>
internal static class Scenarios
{
    /// <summary>Toppings out in the rolling and clear scenarios: at least what the heaviest moment of the game has.</summary>
    public const int RollToppings = 700;

    /// <summary>A session in <paramref name="scenario"/> at <paramref name="frameTime"/> seconds a frame, playing stage pattern <paramref name="pattern"/>.</summary>
    public static GameSession Start(GameScenario scenario, float frameTime, int pattern = 0)
    {
        if (scenario == GameScenario.Loading)
        {
            return GameSession.Loading(frameTime);
        }

        var session = new GameSession(frameTime, enterGame: scenario != GameScenario.Start, pattern: pattern);
        try
        {
            switch (scenario)
            {
                case GameScenario.Start:
                    session.RunSeconds(3f);
                    break;
                case GameScenario.Stirring:
                    session.Stir();
                    break;
                case GameScenario.Dipping:
                    session.Dip();
                    break;
                case GameScenario.Sprinkling:
                    session.Sprinkle(200, keepEmitting: false);
                    break;
                case GameScenario.Rolling:
                    session.Roll(RollToppings);
                    break;
                case GameScenario.Clear:
                    session.Finish(RollToppings);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(scenario), scenario, null);
            }

            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }
}
