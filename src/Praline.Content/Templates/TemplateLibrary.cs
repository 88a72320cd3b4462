using Praline.Engine.Core;

namespace Praline.Content.Templates;

/// <summary>
/// Every template of the game scene and the detached scene that holds them. A pattern's templates are
/// made when first asked for (<see cref="Pattern"/>), so the game scene is built with only the pattern
/// it starts on and makes each other one when the stage index first picks it.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly PatternTemplates?[] patterns;
    private readonly Func<PatternLook, PatternTemplates> make;

    internal TemplateLibrary(Scene scene, Func<PatternLook, PatternTemplates> make, Node splash)
    {
        Scene = scene;
        this.make = make;
        Splash = splash;
        patterns = new PatternTemplates?[PatternLook.All.Length];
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
    /// The templates of pattern <paramref name="index"/>, made into <see cref="Scene"/> the first time
    /// (on the calling thread, drawing from the run's random numbers then and there: a seeded run that
    /// asks at the same moment makes the same templates).
    /// </summary>
    public PatternTemplates Pattern(int index) => patterns[index] ??= make(PatternLook.All[index]);
}
