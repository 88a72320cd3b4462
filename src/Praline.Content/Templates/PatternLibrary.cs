using Praline.Engine.Core;
using Praline.Engine.Diagnostics;

namespace Praline.Content.Templates;

/// <summary>
/// Builds every pattern's templates into one detached scene, which holds them for the game scene's
/// life and in which their authoring operations run (it has its own physics world for the rays of
/// the topping points, and nothing in it ever wakes).
/// </summary>
public static class PatternLibrary
{
    /// <summary>Builds the templates of all patterns; <paramref name="progress"/> is told how far it has come (0..1).</summary>
    public static TemplateLibrary Create(Looks looks, Action<float>? progress = null)
    {
        var scene = new Scene("Templates");
        using var into = Scene.BuildInto(scene);

        // The designer operations run the game's components outside the game (no stage manager, a
        // treat measured before it is played): their information lines are kept for the debug level.
        using var quiet = Log.InfoAsDebug();
        var descriptor = LiquidDescriptor.Create();
        var list = new List<PatternTemplates>();
        var i = 0;
        MessageSet messages;

        // The guide pictures render on workers while the rest is built; the library is whole once
        // this scope has waited for them.
        using (GuidePicture.RenderInBackground())
        {
            foreach (var look in PatternLook.All)
            {
                var toppings = look.Toppings.Select(ToppingTemplates.Topping).ToArray();
                var shakers = look.Toppings.Select((k, j) => ToppingTemplates.Shaker(k, toppings[j], looks)).ToArray();
                var bowl = BowlTemplate.Create(look, looks, descriptor);
                var bottle = PackTemplate.Create(look, looks);
                var stick = StirStickTemplate.Create(looks);
                var treat = AuthorTreat(look, looks, shakers);
                var plate = ToppingPlateTemplate.Create(looks);
                list.Add(new PatternTemplates(look, bowl, bottle, stick, treat, plate, shakers));
                progress?.Invoke(++i / (float)PatternLook.All.Length);
            }

            messages = new MessageSet(MessageTemplates.Compliment(), MessageTemplates.ClearMessage([.. PatternLook.All.Select(l => l.ClearLine)]), MessageTemplates.StepMark());
        }

        return new TemplateLibrary(scene, [.. list], SplashTemplate.Create(), messages);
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
