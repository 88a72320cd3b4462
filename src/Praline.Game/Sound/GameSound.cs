using Praline.Engine.Core;

namespace Praline.Game.Sound;

/// <summary>
/// The game's sound, kept apart from the game's own components: one node per scene that plays from
/// the shared sound bank, applies the stored mute choice and the M key, and attaches a <see cref="PropSound"/>
/// to each prop and screen element it finds, which then listens to that element.
/// </summary>
/// <remarks>
/// The app calls <see cref="Install"/> once, so every scene gets one; <see cref="AttachTo"/> does it
/// for one scene, or add it to a node like any component. Finding what to listen to is a scene
/// search, so it runs a few times a second; only new pieces, which need their sound before their
/// first contact, are looked for every frame, among the scene's roots.
/// </remarks>
public sealed partial class GameSound : Behaviour
{
    /// <summary>The name of the node <see cref="AttachTo"/> creates.</summary>
    public const string NodeName = "GameSound";

    /// <summary>Seconds between two searches for new things to listen to.</summary>
    public float searchInterval = 0.25f;

    private float nextSearch;
    private SoundBank? bank;

    /// <summary>The sounds played: the shared bank, taken when first needed (it may still be being made).</summary>
    public SoundBank Bank => bank ??= SoundBank.Shared;

    /// <summary>
    /// Gives the active scene and every scene activated from now on its sound. Call it once the
    /// engine has been set up (an engine reset forgets the subscription).
    /// </summary>
    public static void Install()
    {
        SoundBank.PrepareShared();
        SceneManager.SceneActivated += scene => AttachTo(scene);
        AttachTo(SceneManager.ActiveScene);
    }

    /// <summary>Adds a <see cref="GameSound"/> node to <paramref name="scene"/> unless it has one; returns the one it has.</summary>
    public static GameSound AttachTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.FindFirst<GameSound>() is { } existing)
        {
            return existing;
        }

        using (Scene.BuildInto(scene))
        {
            var node = new Node(NodeName);
            node.AddComponent<SoundMute>();
            return node.AddComponent<GameSound>();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Engine.Timing.Time.time < nextSearch)
        {
            return;
        }

        nextSearch = Engine.Timing.Time.time + searchInterval;
        Search(Node.Scene);
    }

    /// <inheritdoc />
    protected override void LateUpdate() => SearchNewPieces(Node.Scene);

    /// <summary>Attaches sound to whatever in <paramref name="scene"/> has none yet.</summary>
    private partial void Search(Scene scene);
}
