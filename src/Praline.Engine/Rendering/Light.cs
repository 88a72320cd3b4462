using Praline.Engine.Core;
using Praline.Engine.Mathematics;

namespace Praline.Engine.Rendering;

/// <summary>
/// A light on a node. The brightest enabled directional light is the key light (it shines along the
/// node's forward axis and gives the blob shadows their direction); point lights add up to four
/// local glows.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>Directional or point.</summary>
    public LightType type = LightType.Directional;

    /// <summary>Colour of the light.</summary>
    public Color color = Color.White;

    /// <summary>Brightness multiplier.</summary>
    public float intensity = 1f;

    /// <summary>Distance at which a point light has faded out, in metres.</summary>
    public float range = 10f;

    /// <summary>The direction the light travels, in world space (directional lights).</summary>
    public System.Numerics.Vector3 Direction => Node.Forward;

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Of(Node.Scene).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Of(Node.Scene).Remove(this);
}
