using Praline.Engine.Mathematics;

namespace Praline.Engine.Rendering;

/// <summary>
/// How a surface looks: a shader kind, a colour, an optional texture, a blend mode and named float
/// and colour parameters. Shared between renderers unless a renderer's <see cref="Renderer.material"/>
/// makes its own copy.
/// </summary>
/// <remarks>
/// The lit shader reads the parameters named in <see cref="GlossinessParameter"/> (0..1, default 0.3)
/// and <see cref="SpecularParameter"/> (0..1, default 0.25). Emission is <see cref="emissionColor"/>,
/// multiplied by the float named in <see cref="emissionParameter"/> when one is named; content uses
/// that to turn a gameplay value (a heat level) into a glow.
/// </remarks>
public sealed class Material
{
    /// <summary>Name of the float that sets how tight the specular highlight is (0 broad, 1 sharp).</summary>
    public const string GlossinessParameter = "_Glossiness";

    /// <summary>Name of the float that sets how bright the specular highlight is.</summary>
    public const string SpecularParameter = "_Specular";

    /// <summary>The lit shader's glossiness when <see cref="GlossinessParameter"/> was never set.</summary>
    public const float DefaultGlossiness = 0.3f;

    /// <summary>The lit shader's specular amount when <see cref="SpecularParameter"/> was never set.</summary>
    public const float DefaultSpecular = 0.25f;

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    // The two floats every lit draw reads, kept beside the table: the renderer reads them for each
    // of hundreds of toppings a frame, and a lookup by name hashes the name each time.
    private float glossiness = DefaultGlossiness;
    private float specular = DefaultSpecular;

    /// <summary>Creates a material of a shader kind and colour.</summary>
    public Material(ShaderKind shader = ShaderKind.Lit, Color? color = null, string name = "Material")
    {
        this.shader = shader;
        this.color = color ?? Color.White;
        this.name = name;
    }

    /// <summary>Creates a copy of <paramref name="source"/> with all its parameters.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        CopyPropertiesFrom(source);
    }

    /// <summary>A name for logs and tools.</summary>
    public string name { get; set; }

    /// <summary>Shading model.</summary>
    public ShaderKind shader { get; set; }

    /// <summary>Base colour; alpha matters for transparent and additive blending.</summary>
    public Color color { get; set; }

    /// <summary>Texture multiplied into the colour, or none.</summary>
    public Texture? mainTexture { get; set; }

    /// <summary>Blending with what is behind.</summary>
    public BlendMode blendMode { get; set; }

    /// <summary>Draws both faces (thin shells such as bowls and wrappers); the back side is lit as seen.</summary>
    public bool doubleSided { get; set; }

    /// <summary>Glow added after lighting (black: none).</summary>
    public Color emissionColor { get; set; } = Color.Black;

    /// <summary>Name of a float parameter that scales <see cref="emissionColor"/>, or none for a constant glow.</summary>
    public string? emissionParameter { get; set; }

    /// <summary>Drawing order among transparent materials: a higher queue draws later, whatever the distance (opaque ones always draw first).</summary>
    public int renderQueue { get; set; }

    /// <summary>True when the material is drawn with blending (not opaque).</summary>
    public bool IsTransparent => blendMode != BlendMode.Opaque;

    /// <summary>Sets a named float parameter.</summary>
    public void SetFloat(string parameter, float value)
    {
        floats[parameter] = value;
        Resolve(parameter, value);
    }

    /// <summary>The lit shader's glossiness: the float named <see cref="GlossinessParameter"/>, or <see cref="DefaultGlossiness"/>.</summary>
    public float Glossiness => glossiness;

    /// <summary>The lit shader's specular amount: the float named <see cref="SpecularParameter"/>, or <see cref="DefaultSpecular"/>.</summary>
    public float Specular => specular;

    private void Resolve(string parameter, float value)
    {
        if (parameter == GlossinessParameter)
        {
            glossiness = value;
        }
        else if (parameter == SpecularParameter)
        {
            specular = value;
        }
    }

    /// <summary>A named float parameter; 0 when it was never set.</summary>
    public float GetFloat(string parameter) => floats.GetValueOrDefault(parameter);

    /// <summary>A named float parameter, or <paramref name="fallback"/> when it was never set.</summary>
    public float GetFloat(string parameter, float fallback) => floats.TryGetValue(parameter, out var v) ? v : fallback;

    /// <summary>Sets a named colour parameter.</summary>
    public void SetColor(string parameter, Color value)
    {
        colors[parameter] = value;
    }

    /// <summary>A named colour parameter; transparent black when it was never set.</summary>
    public Color GetColor(string parameter) => colors.GetValueOrDefault(parameter);

    /// <summary>True when a float or colour parameter of that name was set.</summary>
    public bool HasProperty(string parameter) => floats.ContainsKey(parameter) || colors.ContainsKey(parameter);

    /// <summary>The emission the lit shader adds: <see cref="emissionColor"/> scaled by the named parameter, if any.</summary>
    public Color EffectiveEmission => emissionParameter is null ? emissionColor : emissionColor * GetFloat(emissionParameter);

    /// <summary>Takes every setting and parameter of <paramref name="source"/> (not its name).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        color = source.color;
        mainTexture = source.mainTexture;
        blendMode = source.blendMode;
        doubleSided = source.doubleSided;
        emissionColor = source.emissionColor;
        emissionParameter = source.emissionParameter;
        renderQueue = source.renderQueue;
        floats.Clear();
        glossiness = DefaultGlossiness;
        specular = DefaultSpecular;
        foreach (var kv in source.floats)
        {
            floats[kv.Key] = kv.Value;
            Resolve(kv.Key, kv.Value);
        }

        colors.Clear();
        foreach (var kv in source.colors)
        {
            colors[kv.Key] = kv.Value;
        }

    }

    /// <inheritdoc />
    public override string ToString() => $"Material '{name}' ({shader}, {blendMode})";
}
