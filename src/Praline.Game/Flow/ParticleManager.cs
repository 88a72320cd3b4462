using Praline.Engine.Core;
using Praline.Engine.Input;
using Praline.Engine.Particles;
using Praline.Engine.Rendering;
using Praline.Game.Common;
using EngineInput = Praline.Engine.Input.Input;

namespace Praline.Game.Flow;

/// <summary>Keeps the particle-effect templates by type and spawns them; P spawns a splash at the treat.</summary>
public sealed class ParticleManager : Behaviour
{
    /// <summary>How long a splash spawned with P lives, in seconds.</summary>
    public const float KeySplashSeconds = 3f;


    /// <summary>The effect templates, designer data.</summary>
    public ParticlePlan[] particlePlans = [];

    /// <summary>The kinds of effect.</summary>
    public enum ParticleTypeName
    {
        /// <summary>The splash of the treat entering the liquid.</summary>
        ChocolateSplash = 0,
    }

    /// <summary>The single particle manager of the scene.</summary>
    public static ParticleManager? Instance => SingleInstance.Get<ParticleManager>();

    /// <summary>The first plan of that type, in array order, or null.</summary>
    public ParticlePlan? GetParticle(ParticleTypeName particleTypeName)
    {
        foreach (var plan in particlePlans)
        {
            if (plan is not null && plan.particleTypeName == particleTypeName)
            {
                return plan;
            }
        }

        return null;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!EngineInput.GetKeyDown(Key.P))
        {
            return;
        }

        var stage = StageManager.Instance?.nowPatternStage;
        var model = stage.Alive() && stage.dippingObjectInfo.Alive() ? stage.dippingObjectInfo.dippingObject : null;
        if (!model.Alive())
        {
            return;
        }

        var bottom = model.GetComponent<MeshRenderer>() is { } renderer ? renderer.bounds.Min.Y : model.Position.Y;
        var clone = GetParticle(ParticleTypeName.ChocolateSplash)?.ParticleInstantiatePlay(null, StaticMethod.ModifiedY(model.Position, bottom));
        Destroy(clone, KeySplashSeconds);
    }

    /// <summary>One effect template and its type (designer data).</summary>
    [Serializable]
    public sealed class ParticlePlan
    {
        /// <summary>The effect's type.</summary>
        public ParticleTypeName particleTypeName;

        /// <summary>The effect; its root node carries a particle system.</summary>
        public Node? particleTemplate;

        /// <summary>
        /// Clones the template under <paramref name="tr"/> (the scene root when null), places it at
        /// <paramref name="worldPos"/> and starts it. The caller owns the clone.
        /// </summary>
        public Node? ParticleInstantiatePlay(Node? tr, System.Numerics.Vector3 worldPos)
        {
            if (!particleTemplate.Alive())
            {
                return null;
            }

            var clone = Instantiate(particleTemplate, tr);
            clone.Position = worldPos;
            clone.GetComponent<ParticleSystem>()?.Play();
            return clone;
        }

        /// <summary>Starts the template object itself and destroys it <paramref name="destroyDelaySec"/> seconds later.</summary>
        public void ParticlePlay(float destroyDelaySec)
        {
            if (!particleTemplate.Alive())
            {
                return;
            }

            particleTemplate.GetComponent<ParticleSystem>()?.Play();
            Destroy(particleTemplate, destroyDelaySec);
        }
    }
}
