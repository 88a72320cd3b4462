namespace Praline.Benchmarks;

/// <summary>Brings a game session into a scenario.</summary>
internal static class Scenarios
{
    /// <summary>Toppings out in the rolling scenario: at least what the heaviest moment of the game has.</summary>
    public const int RollToppings = 700;

    public static GameSession Start(GameScenario scenario, float frameTime)
    {
        var session = new GameSession(frameTime);
        try
        {
            switch (scenario)
            {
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
