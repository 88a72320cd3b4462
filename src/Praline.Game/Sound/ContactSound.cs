using Praline.Engine.Audio;
using Praline.Engine.Core;
using Praline.Engine.Physics;
using Praline.Engine.Timing;

namespace Praline.Game.Sound;

/// <summary>
/// Makes a physics body sound on its real contacts: every contact that begins fast enough plays one
/// of <see cref="clips"/> at this body's own pitch, louder the harder the hit.
/// </summary>
/// <remarks>
/// Resting and sliding contacts begin slowly and stay silent. A body that bounces about plays at
/// most once per <see cref="cooldown"/>; a shared throttle, when given, caps a whole pour and ducks
/// the hits that come close together.
/// </remarks>
public sealed class ContactSound : Behaviour
{
    /// <summary>The sounds to choose from.</summary>
    public AudioClip[] clips = [];

    /// <summary>Loudest volume, reached at <see cref="fullSpeed"/>.</summary>
    public float volume = 0.6f;

    /// <summary>Impact speed (units per second) below which a contact is silent.</summary>
    public float minimumSpeed = 0.5f;

    /// <summary>Impact speed at which a contact plays at <see cref="volume"/>.</summary>
    public float fullSpeed = 6f;

    /// <summary>How far a hit's pitch strays from the body's own, either way (as a factor).</summary>
    public const float PitchSpread = 1.02f;

    /// <summary>This body's pitch: each piece rings a little differently.</summary>
    public float pitch = 1f;

    /// <summary>Seconds this body stays silent after it sounded.</summary>
    public float cooldown = 0.06f;

    private PropSound? player;
    private float lastTime = float.NegativeInfinity;

    internal SoundThrottle? Throttle { get; set; }

    /// <summary>The seed of the random draws of this body's sounds, when given.</summary>
    internal int? Seed { get; set; }

    /// <summary>The loudness of a hit at <paramref name="speed"/>: 0 below the threshold, rising to 1 at full speed.</summary>
    public float LevelAt(float speed)
    {
        if (!(speed >= minimumSpeed))
        {
            return 0f;
        }

        // Loudness grows slower than speed, as it does for real knocks: soft taps stay audible.
        var t = Math.Clamp((speed - minimumSpeed) / MathF.Max(fullSpeed - minimumSpeed, 1e-3f), 0f, 1f);
        return MathF.Sqrt(t);
    }

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision)
    {
        var level = LevelAt(collision.relativeVelocity.Length());
        var now = Time.time;
        var duck = 1f;
        if (level <= 0f || clips.Length == 0 || now - lastTime < cooldown || (Throttle is not null && !Throttle.TryPass(now, out duck)))
        {
            return;
        }

        lastTime = now;
        if (player is null)
        {
            player = Node.GetComponent<PropSound>() ?? Node.AddComponent<PropSound>();
            if (Seed is { } seed)
            {
                player.Reseed(seed);
            }
        }

        player.PlayAny(clips, volume * level * duck, pitch / PitchSpread, pitch * PitchSpread);
    }
}
