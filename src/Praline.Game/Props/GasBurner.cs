using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Particles;
using Praline.Engine.Rendering;
using Praline.Game.Common;
using Praline.Game.Flow;

namespace Praline.Game.Props;

/// <summary>
/// The gas burner: its knob, lever, flame and heating material ease toward the heat level every frame.
/// </summary>
public sealed class GasBurner : Behaviour
{
    /// <summary>The heating material parameter the burner drives.</summary>
    public const string HeatingParameter = "_HeatingApplyPerone";

    /// <summary>Heating parameter at heat 0 (x) and heat 1 (y).</summary>
    public Vector2 heatingMatMinMax;

    public Node? gaugeRotateButton;
    public Node? gaugeLever;
    public Material? heatingMat;
    public ParticleSystem? fireParticle;
    public bool isOn;

    /// <summary>Heat level; values above 1 act as 1.</summary>
    public float gasBurnerPerone;

    /// <summary>Lever local x at heat 0 (x) and heat 1 (y).</summary>
    public Vector2 gasBurnerPointerMinMaxX;

    /// <summary>Flame scale at heat 0 (x) and heat 1 (y).</summary>
    public Vector2 fireParticleScaleFactorMinMax;

    /// <summary>Puts the burner on the bottom layer, off, with no heat.</summary>
    public void InitializeGasBurner()
    {
        var sm = StageManager.Instance;
        if (sm is not null)
        {
            StaticMethod.SetLayerRecursively(Node, sm.bottomLayerMask);
        }

        isOn = false;
        gasBurnerPerone = 0f;
    }

    public void GasBurnerOn(bool b) => isOn = b;

    /// <inheritdoc />
    protected override void Update()
    {
        var p = gasBurnerPerone;

        if (gaugeRotateButton.Alive())
        {
            var target = isOn
                ? Mathx.Euler(0f, 0f, -Mathx.Lerp(0f, 180f, p)) * Mathx.Euler(0f, 0f, -30f)
                : Quaternion.Identity;
            gaugeRotateButton!.LocalRotation = Mathx.Slerp(gaugeRotateButton.LocalRotation, target, 0.065f);
        }

        if (gaugeLever.Alive())
        {
            var x = Mathx.Lerp(gasBurnerPointerMinMaxX.X, gasBurnerPointerMinMaxX.Y, p);
            if (isOn)
            {
                var lp = gaugeLever!.LocalPosition;
                gaugeLever.LocalPosition = lp + ((new Vector3(x, lp.Y, lp.Z) - lp) * 0.125f);
            }
            else
            {
                gaugeLever!.LocalPosition = new Vector3(gasBurnerPointerMinMaxX.X, 0f, 0f);
            }
        }

        if (fireParticle.Alive())
        {
            var s = Mathx.Lerp(fireParticleScaleFactorMinMax.X, fireParticleScaleFactorMinMax.Y, p);
            var flame = fireParticle!.Node;
            var ls = flame.LocalScale;
            flame.LocalScale = ls + ((new Vector3(s, s, s) - ls) * 0.065f);
        }

        if (heatingMat is not null)
        {
            var c = heatingMat.GetFloat(HeatingParameter);
            var t = Mathx.Lerp(heatingMatMinMax.X, heatingMatMinMax.Y, p);
            heatingMat.SetFloat(HeatingParameter, Mathx.Lerp(c, t, 0.055f));
        }
    }
}
