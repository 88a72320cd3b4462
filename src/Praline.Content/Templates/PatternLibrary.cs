using Praline.Engine.Core;
using Praline.Engine.Diagnostics;

namespace Praline.Content.Templates;

/// <summary>
/// Builds the patterns' templates into one detached scene, which holds them for the game scene's life
/// and in which their authoring operations run (it has its own physics world for the rays of the
/// topping points, and nothing in it ever wakes).
/// </summary>
/// <remarks>
/// A pattern costs about a tenth of a second to make (its treat's topping points and guide picture
/// most of all), so the library is made with the one pattern the game starts on and makes each other
/// pattern when it is first played (<see cref="TemplateLibrary.Pattern"/>): start-up pays for one
/// pattern however many there are. The game asks for the next one ahead, once a clear has moved the
/// stage index on (<see cref="TemplateLibrary.BeginPattern"/>), so that it is made on a worker during
/// the fade to black instead of in one frame of 50 to 100 ms.
/// </remarks>
public static class PatternLibrary
{
    /// <summary>
    /// Creates the library with the templates of pattern <paramref name="first"/> made;
    /// <paramref name="progress"/> is told how far it has come (0..1).
    /// </summary>
    public static TemplateLibrary Create(Looks looks, int first, Action<float>? progress = null)
    {
        var scene = new Scene("Templates");
        var descriptor = LiquidDescriptor.Create();
        PatternTemplates Make(PatternLook look)
        {
            using var into = Scene.BuildInto(scene);

            // The designer operations run the game's components outside the game (no stage manager, a
            // treat measured before it is played): their information lines are kept for the debug level.
            using var quiet = Log.InfoAsDebug();

            // The guide picture renders on workers while the rest is built; the templates are whole
            // once this scope has waited for it.
            using var renders = GuidePicture.RenderInBackground();
            return MakePattern(look, looks, descriptor);
        }

        TemplateLibrary library;
        using (Scene.BuildInto(scene))
        {
            library = new TemplateLibrary(scene, Make, SplashTemplate.Create());
        }

        library.MakeInBuild(first);
        progress?.Invoke(0.8f);
        using (Scene.BuildInto(scene))
        {
            library.Messages = new MessageSet(MessageTemplates.Compliment(), MessageTemplates.ClearMessage([.. PatternLook.All.Select(l => l.ClearLine)]), MessageTemplates.StepMark());
        }

        progress?.Invoke(1f);
        return library;
    }

    /// <summary>The pattern that a stored stage index picks: its remainder by the number of patterns, never negative.</summary>
    public static int IndexFor(int storedIndex) => ((storedIndex % PatternLook.All.Length) + PatternLook.All.Length) % PatternLook.All.Length;

    private static PatternTemplates MakePattern(PatternLook look, Looks looks, Sorvel.SorvelDescriptor descriptor)
    {
        var toppings = look.Toppings.Select(ToppingTemplates.Topping).ToArray();
        var shakers = look.Toppings.Select((k, j) => ToppingTemplates.Shaker(k, toppings[j], looks)).ToArray();
        var bowl = BowlTemplate.Create(look, looks, descriptor);
        var bottle = PackTemplate.Create(look, looks);
        var stick = StirStickTemplate.Create(looks);
        var treat = AuthorTreat(look, looks, shakers);
        var plate = ToppingPlateTemplate.Create(look, looks);
        return new PatternTemplates(look, bowl, bottle, stick, treat, plate, shakers);
    }

    /// <summary>
    /// The treat is authored alone in a scene of its own: the rays that place its topping points
    /// must meet nothing but its coating. The scene holds the template afterwards; its physics world
    /// is released once the points are made.
    /// </summary>
    private static Game.Props.DippingObjectInfo AuthorTreat(PatternLook look, Looks looks, Game.Props.ToppingBottleInfo[] shakers)
    {
        var authoring = new Scene("Authoring " + look.Name);
        using var into = Scene.BuildInto(authoring);
        var treat = TreatTemplate.Create(look, looks, shakers);
        Engine.Physics.PhysicsWorld.Of(authoring).Dispose();
        return treat;
    }
}
