using System.Numerics;
using Praline.Content;
using Praline.Content.Scenes;
using Praline.Engine.Core;
using Praline.Engine.Input;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Game.Flow;
using Praline.Game.UI;

namespace Praline.Benchmarks;

/// <summary>
/// The real game scene played headless by a short script: it brings the game into one stage and
/// keeps the finger busy there the way a player would (stirring, dipping, sprinkling, rolling), so
/// a benchmark can time frames of that stage for as long as it likes.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private const int Patience = 60_000;
    private static readonly Vector2 Centre = new(225f, 400f);

    private Vector2 press;
    private float phase;
    private Action? gesture;
    private readonly ManualResetEventSlim loadGate = new();

    /// <summary>
    /// Loads the game scene at <paramref name="frameTime"/> seconds a frame with stage pattern
    /// <paramref name="pattern"/> (as the stored stage index picks it), waits at its start scene and,
    /// with <paramref name="enterGame"/>, presses there until the in-game scene begins.
    /// </summary>
    public GameSession(float frameTime, int seed = 1, bool enterGame = true, int pattern = 0)
    {
        Host = new HeadlessHost(450, 800, frameTime);
        Rng.Seed(seed);
        ContentRegistry.RegisterAll();
        if (!Host.LoadAndActivate("SampleScene", Patience))
        {
            throw new InvalidOperationException("The game scene did not load.");
        }

        BenchLog.Detach(Host);

        // The start scene builds the pattern once its first fade is over, from the stored index.
        if (pattern != 0)
        {
            (DataController.Instance ?? throw new InvalidOperationException("No data controller.")).StageIndex_Local = pattern;
        }

        Until(() => Progress?.SceneEquals(SceneName.Initiallize) ?? false, "the start scene");
        if (!enterGame)
        {
            return;
        }

        // Through the fades: a press only counts once the start scene waits for one.
        Until(
            () =>
            {
                Input.Tap(Centre);
                return Progress!.SceneEquals(SceneName.InGame);
            },
            "the in-game scene",
            framesPerTry: 3);
    }

    private GameSession(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public ScriptedInputSource Input => Host.Input;

    public static GameProgressManager? Progress => GameProgressManager.Instance;

    public static StageManager? Stages => StageManager.Instance;

    public static PatternStage Pattern => Stages?.nowPatternStage ?? throw new InvalidOperationException("No pattern stage.");

    public static InGameStageName? Stage => Stages?.nowPatternStage?.nowInGameStagePlan?.inGameStageName;

    /// <summary>Stage patterns the game has (the stored index picks one by its remainder).</summary>
    public static int PatternCount => Stages?.patternPlans.Length ?? 0;

    /// <summary>Toppings emitted on the plate so far.</summary>
    public static int Toppings => Stages?.nowPatternStage?.toppingPlate?.nowToppingInfos.Count ?? 0;

    /// <summary>One frame, with the current gesture's next step first.</summary>
    public void Frame()
    {
        Gesture();
        Host.Step();
    }

    /// <summary>The current gesture's next step (a frame's input), without the frame.</summary>
    public void Gesture() => gesture?.Invoke();

    /// <summary>Taps Space every 2.5 seconds until <paramref name="stage"/> has begun.</summary>
    /// <remarks>
    /// A stage that takes the tap ends at most 2 seconds later, so the next tap comes half a second
    /// into the next stage, never in its first frame (where the tap would end that one as well); a
    /// stage not listening yet (the bowl still travelling) just takes a later tap.
    /// </remarks>
    public void SkipTo(InGameStageName stage)
    {
        for (var i = 0; i < 40; i++)
        {
            if (Stage >= stage)
            {
                return;
            }

            if (Stage is { } now && now <= InGameStageName.Dipping)
            {
                Input.TapKey(Key.Space);
            }

            RunSeconds(2.5f);
        }

        throw new InvalidOperationException($"The game never reached {stage} (stage {Stage}).");
    }

    /// <summary>Presses and stirs in circles, keeping the bowl half full so the stage never ends.</summary>
    public void Stir()
    {
        SkipTo(InGameStageName.Melting);
        var bowl = Pattern.bowlInfo!;

        // The bowl first hops to the burner; stirring starts once it is there, as a player waits.
        RunSeconds(1.5f);
        press = Centre;
        Input.Press(press);
        gesture = () =>
        {
            Circle(80f, 0.04f);
            bowl.waterFillPerone = 0.5f;
        };
        Run(60);
    }

    /// <summary>Lowers the treat until it touches the liquid, then sways it from side to side there.</summary>
    public void Dip()
    {
        SkipTo(InGameStageName.Dipping);
        var dipping = Pattern.dippingObjectInfo!;
        RunSeconds(0.5f);
        press = Centre;
        Input.Press(press);
        Run(1);
        var y = press.Y;
        Until(
            () =>
            {
                y -= 2f;
                Input.MoveTo(new Vector2(press.X, y));
                return dipping.IsCollidedWithWaterSurface;
            },
            "the treat touching the liquid");
        gesture = () =>
        {
            phase += 0.05f;
            Input.MoveTo(new Vector2(press.X + (60f * MathF.Sin(phase)), y));
        };
        Run(60);
    }

    /// <summary>
    /// Grabs the first shaker and sprinkles in circles until <paramref name="toppings"/> are out;
    /// with <paramref name="keepEmitting"/> false the shaker then stops emitting but stays held and moving.
    /// </summary>
    public void Sprinkle(int toppings, bool keepEmitting)
    {
        SkipTo(InGameStageName.ToppingSprinkle);

        // The treat travels to the display zone first.
        RunSeconds(2.5f);
        var shaker = Pattern.toppingPlate!.nowToppingBottleInfos[0];
        var camera = Progress!.mainCamera!;
        var at = camera.WorldToScreenPoint(shaker.Node.Position);
        press = new Vector2(at.X, at.Y);
        Input.Press(press);
        Run(2);
        if (!ReferenceEquals(Pattern.nowSelectedToppingBottleInfo, shaker))
        {
            throw new InvalidOperationException("The press did not grab the shaker.");
        }

        gesture = () => Circle(60f, 0.03f);
        Until(() => Toppings >= toppings, $"{toppings} toppings");
        if (!keepEmitting)
        {
            foreach (var s in Pattern.toppingPlate.nowToppingBottleInfos)
            {
                s.emitDelay = float.PositiveInfinity;
            }
        }

        // The last batch lands.
        RunSeconds(2f);
    }

    /// <summary>Sprinkles <paramref name="toppings"/>, goes on to the roll stage and rolls the treat round the plate.</summary>
    public void Roll(int toppings)
    {
        Sprinkle(toppings, keepEmitting: false);
        gesture = null;
        Input.Release();
        RunSeconds(0.5f);
        PressNext(InGameStageName.ToppingSprinkle);
        Until(() => Stage == InGameStageName.ToppingRoll, "the roll stage");

        // The treat is carried to the plate and dropped.
        RunSeconds(3.5f);
        press = Centre;
        Input.Press(press);
        gesture = () => Circle(90f, 0.02f);
        Run(120);
    }

    /// <summary>
    /// The loading screen of the content, its load of the game scene held back for as long as the
    /// session lasts (the game scene's builder waits), so the bar and the seconds go on.
    /// </summary>
    public static GameSession Loading(float frameTime)
    {
        var host = new HeadlessHost(450, 800, frameTime);
        var session = new GameSession(host);
        try
        {
            ContentRegistry.RegisterAll();
            var gate = session.loadGate;
            SceneManager.Register(LoadingScene.GameSceneName, scene =>
            {
                scene.ReportProgress(0.5f);
                gate.Wait();
            });
            if (!host.LoadAndActivate(LoadingSceneBuilder.Name, Patience))
            {
                throw new InvalidOperationException("The loading scene did not load.");
            }

            BenchLog.Detach(host);
            session.Until(() => EngineObject.FindFirst<LoadingScene>()?.Operation is { progress: > 0f }, "the held load");
            session.RunSeconds(3f);
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>Rolls <paramref name="toppings"/> onto the treat, finishes the roll stage and waits in the clear scene.</summary>
    public void Finish(int toppings)
    {
        Roll(toppings);
        gesture = null;
        Input.Release();
        RunSeconds(0.5f);
        PressNext(InGameStageName.ToppingRoll, () => Progress!.SceneEquals(SceneName.Clear));

        // The finished treat is shown and the message comes in.
        RunSeconds(4f);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / Host.FrameTime));

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    public void Dispose()
    {
        loadGate.Set();
        Host.Dispose();
        loadGate.Dispose();
    }

    /// <summary>Taps the stage's next button whenever it shows until the stage is over (or <paramref name="over"/> says so).</summary>
    private void PressNext(InGameStageName stage, Func<bool>? over = null)
    {
        over ??= () => Stage != stage;
        var plan = Stages!.GetInGameStagePlan(stage) ?? throw new InvalidOperationException($"No plan for {stage}.");
        var button = plan.inGameStageNextBtn ?? throw new InvalidOperationException($"No next button in {stage}.");
        var anim = button.GetComponent<SimpleAnim>();
        Until(
            () =>
            {
                if (anim is { isAnimChanging: false, isOn: true })
                {
                    var p = button.Position;
                    Input.Tap(new Vector2(p.X, p.Y));
                }

                return over();
            },
            $"the next button of {stage}",
            framesPerTry: 4);
    }

    private void Circle(float radius, float step)
    {
        phase += step;
        Input.MoveTo(press + (radius * new Vector2(MathF.Cos(phase) - 1f, MathF.Sin(phase))));
    }

    private void Until(Func<bool> done, string what, int framesPerTry = 1)
    {
        for (var i = 0; i < Patience; i += framesPerTry)
        {
            if (done())
            {
                return;
            }

            Run(framesPerTry);
        }

        throw new InvalidOperationException($"The game never reached {what} (scene {Progress?.NowSceneName}, stage {Stage}).");
    }
}
