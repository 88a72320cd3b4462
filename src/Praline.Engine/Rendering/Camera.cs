using Praline.Engine.Core;
using Praline.Engine.Mathematics;

namespace Praline.Engine.Rendering;

/// <summary>
/// A viewpoint on a node: it looks along the node's forward (+z) axis with the node's up as up, and
/// draws the scene to the screen or into <see cref="targetTexture"/>. Cameras draw in order of
/// <see cref="depth"/>; the UI is drawn over the screen after every camera.
/// </summary>
/// <remarks>Screen points are pixels with the origin at the bottom-left; viewport points run 0..1.</remarks>
public sealed partial class Camera : Behaviour
{
    /// <summary>Full vertical field of view in degrees (perspective cameras).</summary>
    public float fieldOfView = 60f;

    /// <summary>Distance to the near clipping plane, in metres.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Distance to the far clipping plane, in metres.</summary>
    public float farClipPlane = 1000f;

    /// <summary>Parallel projection instead of perspective.</summary>
    public bool orthographic;

    /// <summary>Half the view's height in metres (orthographic cameras).</summary>
    public float orthographicSize = 5f;

    /// <summary>What the camera clears before drawing.</summary>
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    /// <summary>The colour the camera clears to.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Drawing order among cameras: lower draws first.</summary>
    public float depth;

    /// <summary>Layers the camera draws (bit i = layer i); all by default.</summary>
    public int cullingMask = -1;

    /// <summary>Where the camera draws: a render texture, or the screen when none.</summary>
    public RenderTexture? targetTexture;

    [Serialized]
    private float fixedAspect;

    /// <summary>
    /// The first enabled camera of the active scene that draws to the screen (lowest depth, then
    /// earliest enabled); none when there is no such camera.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in RenderWorld.Of(SceneManager.ActiveScene).Cameras)
            {
                if (c.targetTexture is null && c.IsActiveAndEnabled && (best is null || c.depth < best.depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>Width of what the camera draws into, in pixels.</summary>
    public int pixelWidth => targetTexture?.width ?? Timing.Screen.Width;

    /// <summary>Height of what the camera draws into, in pixels.</summary>
    public int pixelHeight => targetTexture?.height ?? Timing.Screen.Height;

    /// <summary>
    /// Width over height of the view: the target's unless set. Setting it fixes it until
    /// <see cref="ResetAspect"/>.
    /// </summary>
    public float aspect
    {
        get => fixedAspect > 0f ? fixedAspect : pixelWidth / (float)pixelHeight;
        set => fixedAspect = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Follows the target's shape again after <see cref="aspect"/> was set.</summary>
    public void ResetAspect() => fixedAspect = 0f;

    /// <summary>True when the camera draws the given layer.</summary>
    public bool SeesLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Of(Node.Scene).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Of(Node.Scene).Remove(this);
}
