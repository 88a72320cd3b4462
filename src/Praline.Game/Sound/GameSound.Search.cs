using Praline.Engine.Core;
using Praline.Engine.UI;

namespace Praline.Game.Sound;

public sealed partial class GameSound
{
    /// <summary>Volume of a button's pop.</summary>
    public float buttonVolume = 0.45f;

    private readonly HashSet<Button> heardButtons = new(ReferenceEqualityComparer.Instance);
    private readonly List<Button> foundButtons = [];
    private SynthNoise random = new(SoundBank.DefaultSeed);

    /// <summary>A <see cref="PropSound"/> for <paramref name="node"/>, its random draws seeded from this component's own sequence, so a run's sound repeats with the run.</summary>
    private PropSound SoundOn(Node node)
    {
        var sound = node.AddComponent<PropSound>();
        sound.Reseed(NextSeed());
        return sound;
    }

    private int NextSeed() => random.NextSeed();

    private partial void Search(Scene scene)
    {
        SearchProps(scene);
        SearchFlow(scene);
        heardButtons.RemoveWhere(static b => b.IsDestroyed);
        foreach (var button in scene.FindAll(foundButtons))
        {
            if (heardButtons.Add(button))
            {
                // A listener of our own: the button's owners keep theirs and never learn of this one.
                button.onClick.AddListener(() => Engine.Audio.Audio.PlayOneShot(Bank.ButtonPop, buttonVolume, random.Range(0.96f, 1.04f)));
            }
        }

        foundButtons.Clear();
    }
}
