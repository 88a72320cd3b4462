using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Timing;
using Praline.Game.Flow;
using Praline.Game.Props;

namespace Praline.Game.Sound;

public sealed partial class GameSound
{
    /// <summary>Loudest tearing, reached at <see cref="tearFullRate"/>.</summary>
    public float tearVolume = 0.55f;

    /// <summary>Tearing speed (pack fraction per second) that tears at full volume.</summary>
    public float tearFullRate = 1.5f;

    /// <summary>Volume of a piece's hardest clink.</summary>
    public float clinkVolume = 0.32f;

    /// <summary>Volume of the scale's tick.</summary>
    public float tickVolume = 0.4f;

    /// <summary>Volume of the burner catching.</summary>
    public float ignitionVolume = 0.5f;

    /// <summary>Volume of the burner's hiss at full heat.</summary>
    public float hissVolume = 0.28f;

    /// <summary>Seconds the hiss takes to die away once the burner no longer heats the bowl.</summary>
    public float hissRelease = 0.35f;

    /// <summary>The stages in which a lit burner cooks (and is heard); in the others the hiss fades.</summary>
    public InGameStageName[] heatingStages = [InGameStageName.Melting, InGameStageName.Dipping];

    /// <summary>How far (across and up, in x and y) the bowl's vessel may stand from the burner and still be on the heat.</summary>
    public float heatReach = 1.5f;

    /// <summary>Loudest stirring, reached at <see cref="stirFullSpeed"/>.</summary>
    public float stirVolume = 0.4f;

    /// <summary>Stick speed (units per second) that stirs at full volume.</summary>
    public float stirFullSpeed = 3f;

    /// <summary>Volume of the treat's plop into the chocolate.</summary>
    public float plopVolume = 0.5f;

    /// <summary>Volume of the splash that goes with the plop.</summary>
    public float splashVolume = 0.35f;

    /// <summary>Volume of a batch of sprinkles.</summary>
    public float rattleVolume = 0.25f;

    /// <summary>Volume of a topping sticking.</summary>
    public float stickVolume = 0.65f;

    // A pour lands dozens of pieces within a second; a handful of clinks at a time says so best.
    private readonly SoundThrottle clinks = new(4, 0.08f);
    private readonly SoundThrottle ticks = new(1, 0.04f);
    private readonly SoundThrottle sticks = new(3, 0.06f);
    private readonly HashSet<Component> heard = new(ReferenceEqualityComparer.Instance);
    private readonly List<BottleInfo> foundBottles = [];
    private readonly List<ScalerInfo> foundScales = [];
    private readonly List<GasBurner> foundBurners = [];
    private readonly List<StirStick> foundSticks = [];
    private readonly List<DippingObjectInfo> foundTreats = [];
    private readonly List<ToppingPlate> foundPlates = [];
    private readonly List<SolidObject> foundPieces = [];

    private void SearchProps(Scene scene)
    {
        // A search runs a few times a second in every scene: the lists found into are kept, and
        // each kind is walked here rather than through a delegate made per call.
        heard.RemoveWhere(static c => c.IsDestroyed);
        foreach (var c in scene.FindAll(foundBottles))
        {
            if (heard.Add(c))
            {
                ListenToBottle(c);
            }
        }

        foreach (var c in scene.FindAll(foundScales))
        {
            if (heard.Add(c))
            {
                ListenToScale(c);
            }
        }

        foreach (var c in scene.FindAll(foundBurners))
        {
            if (heard.Add(c))
            {
                ListenToBurner(c);
            }
        }

        foreach (var c in scene.FindAll(foundSticks))
        {
            if (heard.Add(c))
            {
                ListenToStick(c);
            }
        }

        foreach (var c in scene.FindAll(foundTreats))
        {
            if (heard.Add(c))
            {
                ListenToTreat(c);
            }
        }

        foreach (var c in scene.FindAll(foundPlates))
        {
            if (heard.Add(c))
            {
                ListenToPlate(c);
            }
        }

        foreach (var c in scene.FindAll(foundPieces))
        {
            if (heard.Add(c))
            {
                ListenToPiece(c);
            }
        }

        ClearFound();
    }

    // The lists are emptied after each search, so they hold no destroyed component till the next.
    private void ClearFound()
    {
        foundBottles.Clear();
        foundScales.Clear();
        foundBurners.Clear();
        foundSticks.Clear();
        foundTreats.Clear();
        foundPlates.Clear();
        foundPieces.Clear();
    }

    // Pieces are cloned at the scene root and fly for a moment before their first contact: looking
    // at the roots every frame catches each one in time, where a full search would be too slow.
    private void SearchNewPieces(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<SolidObject>() is { } piece && !heard.Contains(piece))
            {
                heard.Add(piece);
                ListenToPiece(piece);
            }
        }
    }

    private void ListenToBottle(BottleInfo bottle)
    {
        var sound = SoundOn(bottle.Node);
        var last = bottle.tearingPerone;
        sound.Follow(Bank.Tear, dt =>
        {
            var now = bottle.tearingPerone;
            var rate = dt > 0f ? MathF.Max(0f, now - last) / dt : 0f;
            last = now;
            // The loop's pitch is the sweep: the rip climbs as the tear runs along the pack.
            var level = now < 1f ? MathF.Sqrt(Mathx.Clamp01(rate / tearFullRate)) * tearVolume : 0f;
            return (level, 0.8f + (0.45f * Mathx.Clamp01(now)));
        }, attack: 0.03f, release: 0.12f);
        sound.WhenBecomesTrue(() => bottle.tearingPerone >= 1f, () => sound.Play(Bank.TearOff, tearVolume));
    }

    private void ListenToScale(ScalerInfo scale)
    {
        var sound = SoundOn(scale.Node);
        // The tick rises in pitch as the count nears the answer; a piece falling out ticks lower.
        sound.WhenRises(() => scale.nowCount, _ => Tick(sound, 0.9f + (0.35f * Fill(scale))));
        sound.WhenRises(() => -scale.nowCount, _ => Tick(sound, 0.75f));
    }

    private void Tick(PropSound sound, float pitch)
    {
        if (ticks.TryPass(Time.time))
        {
            sound.Play(Bank.ScaleTick, tickVolume, pitch);
        }
    }

    private static float Fill(ScalerInfo scale) => scale.ScalerPerone is var p && float.IsFinite(p) ? Mathx.Clamp01(p) : 0f;

    private void ListenToBurner(GasBurner burner)
    {
        var sound = SoundOn(burner.Node);
        sound.WhenBecomesTrue(() => burner.isOn, () => sound.Play(Bank.Ignition, ignitionVolume));
        var bowl = burner.Node.GetComponentInParent<BowlInfo>();
        var stage = burner.Node.GetComponentInParent<PatternStage>();
        sound.Follow(Bank.Hiss, _ =>
        {
            var heat = Mathx.Clamp01(burner.gasBurnerPerone);
            return Heats(burner, bowl, stage) ? (hissVolume * (0.35f + (0.65f * heat)), 0.85f + (0.3f * heat)) : (0f, 1f);
        }, attack: 0.4f, release: hissRelease);
    }

    /// <summary>
    /// True while the burner is heard: lit, with the bowl's vessel on it (when it belongs to a bowl) and
    /// in a stage that cooks (when it belongs to a pattern). The game never turns the burner off, so the
    /// hiss fades once the cooking is over instead of playing under the toppings and the clear screen.
    /// </summary>
    private bool Heats(GasBurner burner, BowlInfo? bowl, PatternStage? stage)
    {
        if (!burner.isOn)
        {
            return false;
        }

        if (stage.Alive() && stage!.nowInGameStagePlan is { } plan && Array.IndexOf(heatingStages, plan.inGameStageName) < 0)
        {
            return false;
        }

        if (bowl.Alive() && bowl!.bowlContent.Alive())
        {
            // The bowl sets its vessel down over the burner's x and height (at z = 0, whatever the
            // burner's z), so that is where the vessel is on the heat.
            var offset = bowl.bowlContent!.Position - burner.Node.Position;
            return new Vector2(offset.X, offset.Y).Length() <= heatReach;
        }

        return true;
    }

    private void ListenToStick(StirStick stick)
    {
        var sound = SoundOn(stick.Node);
        var last = stick.Node.Position;
        sound.Follow(Bank.Stir, dt =>
        {
            var now = stick.Node.Position;
            var speed = dt > 0f ? Vector3.Distance(now, last) / dt : 0f;
            last = now;
            if (stick.nowStirStickPlan?.sceneName != StirStickStatus.Stiring)
            {
                return (0f, 1f);
            }

            var t = MathF.Sqrt(Mathx.Clamp01(speed / stirFullSpeed));
            return (stirVolume * t, 0.9f + (0.25f * t));
        }, attack: 0.08f, release: 0.25f);
    }

    private void ListenToTreat(DippingObjectInfo treat)
    {
        var sound = SoundOn(treat.Node);
        // The game plays its splash effect once, the moment the treat first touches the chocolate.
        sound.WhenBecomesTrue(() => treat.isChocolateSplashParticlePlayed, () =>
        {
            sound.Play(Bank.Plop, plopVolume);
            sound.Play(Bank.Splash, splashVolume, sound.Random(0.95f, 1.05f));
        });

        var points = treat.Node.GetComponentsInChildren<ToppingPoint>(includeInactive: true);
        sound.WhenRises(() => Occupied(points), _ =>
        {
            // One tick a frame at most: two started on the same sample add their attacks at once.
            if (sticks.TryPass(Time.time, out var duck))
            {
                sound.Play(Bank.Stick, stickVolume * duck * sound.Random(0.8f, 1f), sound.Random(0.85f, 1.35f));
            }
        });
    }

    private static int Occupied(List<ToppingPoint> points)
    {
        var n = 0;
        foreach (var p in points)
        {
            n += p.isOccupied ? 1 : 0;
        }

        return n;
    }

    private void ListenToPlate(ToppingPlate plate)
    {
        var sound = SoundOn(plate.Node);
        sound.WhenRises(() => plate.nowToppingInfos.Count, _ => sound.PlayAny(Bank.Rattles, rattleVolume, 0.9f, 1.15f));
    }

    private void ListenToPiece(SolidObject piece)
    {
        var contact = piece.Node.AddComponent<ContactSound>();
        contact.clips = [.. Bank.Clinks];
        contact.volume = clinkVolume;
        contact.pitch = random.Range(0.85f, 1.2f);
        contact.Throttle = clinks;
        contact.Seed = NextSeed();
    }
}
