using Praline.Engine.Core;
using Praline.Engine.Mathematics;

namespace Praline.Content.Templates;

/// <summary>
/// Every template of the game scene and the detached scene that holds them. A pattern's templates are
/// made when first asked for (<see cref="Pattern"/>), so the game scene is built with only the pattern
/// it starts on and makes each other one when the stage index first picks it; or, asked ahead
/// (<see cref="BeginPattern"/>), on a worker while the game goes on.
/// </summary>
/// <remarks>
/// A pattern made after the game scene's build draws its random numbers (the rays of the topping
/// points, the toppings of the guide picture) from a stream of its own, keyed by the pattern's index
/// (<see cref="Rng.UseStreamOf"/>): a seeded run makes the same templates whether they were made
/// ahead on a worker or in the frame that needs them, and whatever the frames drew meanwhile. The
/// pattern the game scene starts on is made within that scene's build and draws from the build's
/// stream, as every scene build does.
/// </remarks>
public sealed class TemplateLibrary
{
    /// <summary>Keys of the patterns' own random streams: this plus the pattern's index.</summary>
    public const int PatternStreamKey = 0x7A7000;

    private readonly PatternTemplates?[] patterns;
    private readonly Task<PatternTemplates>?[] making;
    private readonly Func<PatternLook, PatternTemplates> make;

    internal TemplateLibrary(Scene scene, Func<PatternLook, PatternTemplates> make, Node splash)
    {
        Scene = scene;
        this.make = make;
        Splash = splash;
        patterns = new PatternTemplates?[PatternLook.All.Length];
        making = new Task<PatternTemplates>?[PatternLook.All.Length];
    }

    /// <summary>The detached scene the templates live in (and their authoring runs in).</summary>
    public Scene Scene { get; }

    /// <summary>The chocolate splash.</summary>
    public Node Splash { get; }

    /// <summary>The UI templates.</summary>
    public MessageSet Messages { get; internal set; } = null!;

    /// <summary>How many patterns there are (<see cref="PatternLook.All"/>), made or not.</summary>
    public int Count => patterns.Length;

    /// <summary>Whether the templates of pattern <paramref name="index"/> have been made.</summary>
    public bool IsMade(int index) => patterns[index] is not null;

    /// <summary>
    /// The templates of pattern <paramref name="index"/>, made into <see cref="Scene"/> the first time:
    /// on the calling thread, or, when <see cref="BeginPattern"/> started them, by the worker this
    /// waits for (and rethrows what went wrong on). Main thread only.
    /// </summary>
    public PatternTemplates Pattern(int index)
    {
        if (patterns[index] is { } made)
        {
            return made;
        }

        var templates = making[index] is { } task ? task.GetAwaiter().GetResult() : MakeOwn(index);
        making[index] = null;
        return patterns[index] = templates;
    }

    /// <summary>
    /// Starts making the templates of pattern <paramref name="index"/> on a worker, unless they are
    /// made or being made; <see cref="Pattern"/> then takes them from it. Main thread only. Nothing
    /// the frames do meets the worker: it builds as a scene's builder does
    /// (<see cref="SceneManager.BuildOnWorker{T}"/>), into <see cref="Scene"/> and scenes of its own,
    /// which the game never steps or draws, and draws its own random numbers.
    /// </summary>
    public void BeginPattern(int index)
    {
        if (patterns[index] is null && making[index] is null)
        {
            making[index] = SceneManager.BuildOnWorker(Scene, "pattern " + PatternLook.All[index].Name, () => MakeOwn(index));
        }
    }

    /// <summary>Makes pattern <paramref name="index"/> within the scene build that is running, from that build's random numbers.</summary>
    internal void MakeInBuild(int index) => patterns[index] ??= make(PatternLook.All[index]);

    /// <summary>Whether pattern <paramref name="index"/> is being made on a worker and not yet taken.</summary>
    public bool IsBeingMade(int index) => making[index] is not null;

    private PatternTemplates MakeOwn(int index)
    {
        using var stream = Rng.UseStreamOf(PatternStreamKey + index);
        return make(PatternLook.All[index]);
    }
}
