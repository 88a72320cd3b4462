using System.Numerics;
using Praline.Engine.Curves;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;

namespace Praline.Engine.Particles;

/// <summary>
/// Emits and simulates particles, drawn as camera-facing billboards with its material (a soft round
/// spot when the material has no texture; additive or transparent blending as the material says,
/// transparent without a material). Emission: a rate per second and bursts within a cycle of
/// <see cref="duration"/> seconds, repeated when <see cref="looping"/>. Particles start from the
/// <see cref="shape"/> around the node's +y axis.
/// </summary>
/// <remarks>
/// Storage is fixed at <see cref="maxParticles"/> and nothing is allocated per frame; emission past
/// the limit is dropped. Simulation runs in Update with the frame time. Each system draws from its
/// own random sequence, so effects never disturb the game's random numbers.
/// </remarks>
public sealed partial class ParticleSystem : Renderer
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;

    /// <summary>Start a new cycle when one ends; otherwise emission stops after one cycle.</summary>
    public bool looping = true;

    /// <summary>Start playing whenever the node becomes active.</summary>
    public bool playOnAwake = true;

    /// <summary>Most particles alive at once.</summary>
    public int maxParticles = 256;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;

    /// <summary>Bursts in each cycle.</summary>
    public ParticleBurst[] bursts = [];

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange startLifetime = new(1f, 1.5f);

    /// <summary>Speed at emission, metres per second, along the shape's direction.</summary>
    public FloatRange startSpeed = new(1f, 2f);

    /// <summary>Diameter at emission, metres.</summary>
    public FloatRange startSize = new(0.1f, 0.2f);

    /// <summary>Colour at emission.</summary>
    public ColorRange startColor = ColorRange.Constant(Color.White);

    /// <summary>Multiple of standard gravity (9.81 m/s² downward, in the world) that pulls the particles.</summary>
    public float gravityModifier;

    /// <summary>Fraction of velocity lost per second (0: none).</summary>
    public float drag;

    /// <summary>Where particles live once emitted.</summary>
    public SimulationSpace simulationSpace = SimulationSpace.Local;

    /// <summary>Emission shape.</summary>
    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Radius of the cone's base or the ball, metres.</summary>
    public float shapeRadius = 0.1f;

    /// <summary>Largest angle from +y of the cone's directions, degrees.</summary>
    public float shapeAngle = 25f;

    /// <summary>Size multiplier over a particle's life (time 0..1), or none for constant size.</summary>
    public Curve? sizeOverLifetime;

    /// <summary>Colour multiplier over a particle's life (time 0..1), or none.</summary>
    public ColorGradient? colorOverLifetime;

    /// <summary>Seed of this system's random sequence; 0 picks a different one per system.</summary>
    public int randomSeed;

    /// <summary>Standard gravity, metres per second squared, downward.</summary>
    public const float StandardGravity = 9.81f;

    private Particle[] pool = [];
    private int count;
    private float cycleTime;
    private float emitDebt;
    private int[] burstsFired = [];
    private bool playing;
    private bool emitting;
    private uint random;

    /// <summary>True from <see cref="Play"/> until emission has stopped and the last particle has died.</summary>
    public bool isPlaying => playing && (emitting || count > 0);

    /// <summary>True while new particles are being emitted.</summary>
    public bool isEmitting => playing && emitting;

    /// <summary>Particles alive now.</summary>
    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    /// <summary>The transform from simulation space to the world.</summary>
    public Matrix4x4 SimulationToWorld => simulationSpace == SimulationSpace.Local ? Node.LocalToWorld : Matrix4x4.Identity;

    /// <summary>Starts (or restarts) a cycle of emission; particles still alive carry on.</summary>
    public void Play()
    {
        EnsureStorage();
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        Array.Clear(burstsFired);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now (whether or not the system plays).</summary>
    public void Emit(int n)
    {
        EnsureStorage();
        if (n <= 0)
        {
            return;
        }

        var toWorld = simulationSpace == SimulationSpace.World;
        var m = toWorld ? Node.LocalToWorld : Matrix4x4.Identity;
        var sizeScale = toWorld ? MaxScale(Node.LossyScale) : 1f;
        for (var i = 0; i < n && count < pool.Length; i++)
        {
            EmitOne(toWorld, m, sizeScale);
        }
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        EnsureStorage();
        StepParticles(dt);
        if (playing && emitting)
        {
            StepEmission(dt);
        }
    }

    /// <summary>
    /// How particle <paramref name="index"/> is drawn now: world position, diameter (with the node's
    /// scale for local systems) and colour (start colour × colour over lifetime × material colour).
    /// </summary>
    public void GetDrawState(int index, out Vector3 worldPosition, out float size, out Color color)
    {
        ref readonly var p = ref pool[index];
        var t = p.NormalizedAge;
        if (simulationSpace == SimulationSpace.Local)
        {
            worldPosition = Vector3.Transform(p.position, Node.LocalToWorld);
            size = p.startSize * MaxScale(Node.LossyScale);
        }
        else
        {
            worldPosition = p.position;
            size = p.startSize;
        }

        if (sizeOverLifetime is not null)
        {
            size *= MathF.Max(0f, sizeOverLifetime.Evaluate(t));
        }

        color = p.startColor;
        if (colorOverLifetime is not null)
        {
            color *= colorOverLifetime.Evaluate(t);
        }

        if (sharedMaterial is { } mat)
        {
            color *= mat.color;
        }
    }

    /// <inheritdoc />
    public override Bounds bounds
    {
        get
        {
            if (count == 0)
            {
                return new Bounds(Node.Position, default);
            }

            GetDrawState(0, out var p0, out var s0, out _);
            var b = new Bounds(p0, new Vector3(s0));
            for (var i = 1; i < count; i++)
            {
                GetDrawState(i, out var p, out var s, out _);
                b.Encapsulate(new Bounds(p, new Vector3(s)));
            }

            return b;
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (playOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        playing = false;
        emitting = false;
        count = 0;
    }

    /// <inheritdoc />
    protected internal override void Update() => Simulate(Timing.Time.deltaTime);

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}
