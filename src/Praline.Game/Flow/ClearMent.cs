using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Engine.UI;

namespace Praline.Game.Flow;

/// <summary>The clear message: each time it is enabled it shows one of its pictures at a slight random tilt it swings to.</summary>
public sealed class ClearMent : Behaviour
{
    /// <summary>The largest tilt either way, in degrees.</summary>
    public const float MaxTiltDegrees = 10f;

    /// <summary>The part of the remaining turn covered each frame (per frame, not per second).</summary>
    public const float TiltFactor = 0.125f;

    /// <summary>The alternative pictures of the message.</summary>
    public Sprite[] clearMents_Sp = [];

    /// <summary>The image that shows the chosen picture.</summary>
    public Image? img;

    /// <summary>The tilt the message turns toward.</summary>
    public Quaternion targetRot = Quaternion.Identity;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (img.Alive() && clearMents_Sp.Length > 0)
        {
            img.sprite = clearMents_Sp[Rng.Range(0, clearMents_Sp.Length)];
        }

        Node.LocalRotation = Quaternion.Identity;
        targetRot = Mathx.Euler(0f, 0f, Rng.Range(-MaxTiltDegrees, MaxTiltDegrees));
    }

    /// <inheritdoc />
    protected override void Update() => Node.LocalRotation = Mathx.Slerp(Node.LocalRotation, targetRot, TiltFactor);
}
