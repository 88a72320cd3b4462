using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Praline.Backend;

/// <summary>
/// The lit shader: a directional key light with Blinn-Phong specular, a soft fill from the viewer's
/// side, hemisphere ambient, up to four point lights, emission, and an unlit form. It comes in
/// variants compiled for what a draw needs (see <see cref="Features"/>), one of each reading
/// per-instance matrices (and a colour packed into each matrix) for instanced draws.
/// </summary>
/// <remarks>
/// Software GL (llvmpipe) runs every instruction of a fragment shader for every pixel block, taken
/// branches or not, and a loop over a uniform count runs its body at least once with every pixel
/// masked off. So rather than one shader that tests uniforms per pixel, each variant is built with
/// only what its draws use: no texture fetch for untextured materials, no highlights for matte ones,
/// exactly as many point lights as reach the drawn object (none, for most of the screen), and no
/// vertex colour passed to the pixels of a mesh that has none (the game's meshes have none). Drawn on
/// one rasteriser thread (LP_NUM_THREADS=0), the stages' frames took 40-70% of the single shader's
/// drawing time. The pictures are the same: what a variant leaves out is what added nothing there
/// (the self-test compares a frame of variants with one of the variant with everything on).
/// Variants are compiled on first use; the renderer builds the <see cref="Common"/> ones
/// during the first frames.
/// </remarks>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        #if COLORED
        in vec4 fragColor;
        #endif
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float shininess;
        uniform float specularAmount;
        uniform vec3 keyToLight;
        uniform vec3 keyColor;
        uniform vec3 fillColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        #if POINTS > 0
        uniform vec3 pointPos[POINTS];
        uniform vec3 pointColor[POINTS];
        uniform float pointRange[POINTS];
        #endif
        out vec4 finalColor;
        void main() {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * baseColor;
        #else
            vec4 base = baseColor;
        #endif
        #if COLORED
            base *= fragColor;
        #endif
        #if UNLIT
            finalColor = vec4(base.rgb + emission, base.a);
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 v = normalize(viewPos - fragPosition);
            float diff = max(dot(n, keyToLight), 0.0);
            vec3 light = ambient * (0.825 + 0.175 * n.y) + keyColor * diff + fillColor * max(dot(n, v), 0.0);
            vec3 highlight = vec3(0.0);
        #if SHINY
            if (diff > 0.0) {
                highlight = keyColor * specularAmount * pow(max(dot(n, normalize(keyToLight + v)), 0.0), shininess);
            }
        #endif
        #if POINTS > 0
            for (int i = 0; i < POINTS; i++) {
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                fall *= fall;
                vec3 pl = d / max(dist, 0.0001);
                light += pointColor[i] * max(dot(n, pl), 0.0) * fall;
        #if SHINY
                highlight += pointColor[i] * specularAmount * pow(max(dot(n, normalize(pl + v)), 0.0), shininess) * fall;
        #endif
            }
        #endif
            finalColor = vec4(base.rgb * light + highlight + emission, base.a);
        #endif
        }
        """;

    // Without vertex colours there is no colour to pass on: each value a vertex hands the pixels
    // costs software GL per triangle (its setup) and per pixel (its interpolation).
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #if COLORED
        in vec4 vertexColor;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        #if COLORED
        out vec4 fragColor;
        #endif
        out vec3 fragNormal;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
        #if COLORED
            fragColor = vertexColor;
        #endif
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib feeds the instance matrices to the attribute named at MatrixModel; the colour rides in
    // the matrix's unused projective row (m[0][3], m[1][3], m[2][3]) and is reset before use.
    private const string InstancedVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 9) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main() {
            mat4 m = instanceTransform;
            vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * vec4(tint, 1.0);
            // The inverse transpose up to a factor of the determinant: the cofactors, three cross
            // products instead of an inverse per vertex (vertex work is what software GL is bound by).
            mat3 a = mat3(m);
            mat3 cof = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1]));
            fragNormal = normalize(cof * vertexNormal) * (dot(a[0], cof[0]) < 0.0 ? -1.0 : 1.0);
            gl_Position = mvp * world;
        }
        """;

    private readonly Variant?[] variants = new Variant?[Features.Count];
    private readonly Vector3[] pointScratch = new Vector3[MaxPointLights];
    private readonly Vector3[] colorScratch = new Vector3[MaxPointLights];
    private readonly float[] rangeScratch = new float[MaxPointLights];
    private SceneLighting? scene;
    private int sceneSerial;

    public LitShader()
    {
        PlainMaterial = LoadMaterialDefault();
        InstancedMaterial = LoadMaterialDefault();

        // The most general variants, so that a driver that cannot build them is found at once.
        PlainMaterial.Shader = Get(new Features(false, false, true, true, MaxPointLights, true)).Shader;
        InstancedMaterial.Shader = Get(new Features(true, false, true, true, MaxPointLights, true)).Shader;
    }

    /// <summary>The material of plain draws; its shader is the variant last chosen by <see cref="Use"/>.</summary>
    public Raylib_cs.Material PlainMaterial;

    /// <summary>The material of instanced draws; its shader is the variant last chosen by <see cref="Use"/>.</summary>
    public Raylib_cs.Material InstancedMaterial;

    /// <summary>Whether every variant built so far compiled and linked.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Variants compiled so far (for the frame statistics).</summary>
    public int VariantsBuilt { get; private set; }

    /// <summary>Per-camera lighting; each variant takes it when it is next used.</summary>
    public void SetScene(SceneLighting l)
    {
        scene = l;
        sceneSerial++;
    }

    /// <summary>
    /// Makes the variant for <paramref name="features"/> the shader of its material, with the scene's
    /// lighting, the point lights in <paramref name="pointMask"/> (bits into the scene's point lights;
    /// their count must be <see cref="Features.Points"/>) and the surface values of one draw.
    /// </summary>
    public void Use(Features features, int pointMask, Vector4 color, Vector3 emission, float glossiness, float specular)
    {
        var v = Get(features);
        if (features.Instanced)
        {
            InstancedMaterial.Shader = v.Shader;
        }
        else
        {
            PlainMaterial.Shader = v.Shader;
        }

        var s = v.Shader;
        var loc = v.Locations;
        if (v.SceneSerial != sceneSerial && scene is { } l)
        {
            v.SceneSerial = sceneSerial;
            v.PointMask = -1;
            if (!features.Unlit)
            {
                Vec3(s, loc.KeyToLight, -Vector3.Normalize(l.KeyDirection));
                Vec3(s, loc.KeyColor, l.KeyColor);
                Vec3(s, loc.FillColor, l.FillColor);
                Vec3(s, loc.Ambient, l.Ambient);
                Vec3(s, loc.ViewPos, l.ViewPosition);
            }
        }

        if (features.Points > 0 && v.PointMask != pointMask && scene is { } lights)
        {
            v.PointMask = pointMask;
            var k = 0;
            for (var i = 0; i < lights.PointCount && k < features.Points; i++)
            {
                if ((pointMask & (1 << i)) != 0)
                {
                    pointScratch[k] = lights.PointPositions[i];
                    colorScratch[k] = lights.PointColors[i];
                    rangeScratch[k] = lights.PointRanges[i];
                    k++;
                }
            }

            // Slots beyond the lights asked for add nothing: no colour, a reach of 1.
            for (; k < features.Points; k++)
            {
                pointScratch[k] = Vector3.Zero;
                colorScratch[k] = Vector3.Zero;
                rangeScratch[k] = 1f;
            }

            fixed (Vector3* pp = pointScratch, pc = colorScratch)
            fixed (float* pr = rangeScratch)
            {
                SetShaderValueV(s, loc.PointPos, pp, ShaderUniformDataType.Vec3, features.Points);
                SetShaderValueV(s, loc.PointColor, pc, ShaderUniformDataType.Vec3, features.Points);
                SetShaderValueV(s, loc.PointRange, pr, ShaderUniformDataType.Float, features.Points);
            }
        }

        SetShaderValue(s, loc.BaseColor, &color, ShaderUniformDataType.Vec4);
        Vec3(s, loc.Emission, emission);
        if (features is { Unlit: false, Shiny: true })
        {
            var shininess = 6f + ((160f - 6f) * Math.Clamp(glossiness, 0f, 1f));
            SetShaderValue(s, loc.Shininess, &shininess, ShaderUniformDataType.Float);
            SetShaderValue(s, loc.Specular, &specular, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// The variants worth building before play: every combination with at most one point light
    /// (the scenes have one), unlit ones only in their one form, plain ones for meshes without
    /// vertex colours (the game's meshes have none).
    /// </summary>
    public static IEnumerable<Features> Common()
    {
        for (var i = 0; i < Features.Count; i++)
        {
            var f = Features.FromIndex(i);
            if (f.Points <= 1 && f == f.Normalized() && (f.Instanced || !f.Colored))
            {
                yield return f;
            }
        }
    }

    private Variant Get(Features f)
    {
        var index = f.Index;
        if (variants[index] is { } v)
        {
            return v;
        }

        var colored = $"#version 330\n#define COLORED {(f.Colored ? 1 : 0)}\n";
        var fragment = colored
            + $"#define UNLIT {(f.Unlit ? 1 : 0)}\n#define TEXTURED {(f.Textured ? 1 : 0)}\n"
            + $"#define SHINY {(f.Shiny ? 1 : 0)}\n#define POINTS {f.Points}\n"
            + FragmentBody;
        var shader = LoadShaderFromMemory(colored + (f.Instanced ? InstancedVertex : Vertex), fragment);
        if (!IsShaderValid(shader))
        {
            IsValid = false;
        }
        else if (f.Instanced)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        }

        VariantsBuilt++;
        v = new Variant(shader);
        variants[index] = v;
        return v;
    }

    private static void Vec3(Shader s, int loc, Vector3 v) => SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // The materials' own shaders are variants; unload each variant once, then the materials'
        // other maps with the default shader in place (which raylib leaves alone).
        foreach (var v in variants)
        {
            if (v is not null && IsShaderValid(v.Shader))
            {
                UnloadShader(v.Shader);
            }
        }

        var fallback = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        var none = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault() };
        PlainMaterial.Shader = fallback;
        InstancedMaterial.Shader = fallback;

        // The albedo map holds a texture the texture cache owns; the material must not free it.
        PlainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = none;
        InstancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = none;
        UnloadMaterial(PlainMaterial);
        UnloadMaterial(InstancedMaterial);
    }

    /// <summary>What a draw needs of the shader; each combination is a variant of its own.</summary>
    /// <param name="Instanced">Reads per-instance matrices and colours.</param>
    /// <param name="Unlit">The colour as it is (then <paramref name="Shiny"/> and <paramref name="Points"/> are unused).</param>
    /// <param name="Textured">Samples the main texture (else the colour alone, as with a white texture).</param>
    /// <param name="Shiny">Has highlights (a specular amount above zero).</param>
    /// <param name="Points">Point lights that reach what is drawn, 0 to <see cref="MaxPointLights"/>.</param>
    /// <param name="Colored">Multiplies in the mesh's vertex colours (else white, as raylib feeds a mesh without them); instanced draws always do, their tint rides there.</param>
    public readonly record struct Features(bool Instanced, bool Unlit, bool Textured, bool Shiny, int Points, bool Colored)
    {
        public const int Count = 2 * 2 * 2 * 2 * (MaxPointLights + 1) * 2;

        public int Index => ((((((((Instanced ? 1 : 0) * 2) + (Unlit ? 1 : 0)) * 2) + (Textured ? 1 : 0)) * 2 + (Shiny ? 1 : 0)) * (MaxPointLights + 1) + Points) * 2) + (Colored ? 1 : 0);

        public static Features FromIndex(int index)
        {
            var colored = index % 2 == 1;
            index /= 2;
            var points = index % (MaxPointLights + 1);
            index /= MaxPointLights + 1;
            var shiny = index % 2 == 1;
            index /= 2;
            var textured = index % 2 == 1;
            index /= 2;
            var unlit = index % 2 == 1;
            return new Features(index / 2 == 1, unlit, textured, shiny, points, colored);
        }

        /// <summary>
        /// The same with what the draw does not use left out, so such draws share variants: an unlit
        /// draw has no highlights or point lights, an instanced one always reads its colour.
        /// </summary>
        public Features Normalized()
        {
            var f = Unlit ? this with { Shiny = false, Points = 0 } : this;
            return Instanced ? f with { Colored = true } : f;
        }
    }

    private sealed class Variant(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly Locations Locations = new(shader);
        public int SceneSerial = -1;
        public int PointMask = -1;
    }

    private readonly struct Locations(Shader s)
    {
        public readonly int BaseColor = GetShaderLocation(s, "baseColor");
        public readonly int Emission = GetShaderLocation(s, "emission");
        public readonly int Shininess = GetShaderLocation(s, "shininess");
        public readonly int Specular = GetShaderLocation(s, "specularAmount");
        public readonly int KeyToLight = GetShaderLocation(s, "keyToLight");
        public readonly int KeyColor = GetShaderLocation(s, "keyColor");
        public readonly int FillColor = GetShaderLocation(s, "fillColor");
        public readonly int Ambient = GetShaderLocation(s, "ambient");
        public readonly int ViewPos = GetShaderLocation(s, "viewPos");
        public readonly int PointPos = GetShaderLocation(s, "pointPos");
        public readonly int PointColor = GetShaderLocation(s, "pointColor");
        public readonly int PointRange = GetShaderLocation(s, "pointRange");
    }
}
