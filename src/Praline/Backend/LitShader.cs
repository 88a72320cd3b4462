using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Praline.Backend;

/// <summary>
/// The lit shader: a directional key light with Blinn-Phong specular, a soft fill from the viewer's
/// side, hemisphere ambient, up to four point lights, emission, and an unlit switch. One variant
/// reads per-instance matrices (and a colour packed into each matrix) for instanced draws.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform float shininess;
        uniform float specularAmount;
        uniform vec3 keyToLight;
        uniform vec3 keyColor;
        uniform vec3 fillColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * baseColor * fragColor;
            if (unlit > 0.5) { finalColor = vec4(base.rgb + emission, base.a); return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 v = normalize(viewPos - fragPosition);
            float diff = max(dot(n, keyToLight), 0.0);
            vec3 light = ambient * (0.825 + 0.175 * n.y) + keyColor * diff + fillColor * max(dot(n, v), 0.0);
            vec3 highlight = vec3(0.0);
            // Matte surfaces (most of the screen: counter, wall, tray) skip the highlights.
            bool shiny = specularAmount > 0.001;
            if (shiny && diff > 0.0) {
                highlight = keyColor * specularAmount * pow(max(dot(n, normalize(keyToLight + v)), 0.0), shininess);
            }
            for (int i = 0; i < pointCount; i++) {
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                fall *= fall;
                vec3 pl = d / max(dist, 0.0001);
                light += pointColor[i] * max(dot(n, pl), 0.0) * fall;
                if (shiny) {
                    highlight += pointColor[i] * specularAmount * pow(max(dot(n, normalize(pl + v)), 0.0), shininess) * fall;
                }
            }
            finalColor = vec4(base.rgb * light + highlight + emission, base.a);
        }
        """;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib feeds the instance matrices to the attribute named at MatrixModel; the colour rides in
    // the matrix's unused projective row (m[0][3], m[1][3], m[2][3]) and is reset before use.
    private const string InstancedVertex = """
        #version 330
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

    private readonly Locations plainLocs;
    private readonly Locations instancedLocs;

    public LitShader()
    {
        Plain = LoadShaderFromMemory(Vertex, Fragment);
        Instanced = LoadShaderFromMemory(InstancedVertex, Fragment);
        Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Instanced, "instanceTransform");
        plainLocs = new Locations(Plain);
        instancedLocs = new Locations(Instanced);
        PlainMaterial = LoadMaterialDefault();
        PlainMaterial.Shader = Plain;
        InstancedMaterial = LoadMaterialDefault();
        InstancedMaterial.Shader = Instanced;
    }

    public Shader Plain { get; }

    public Shader Instanced { get; }

    public Raylib_cs.Material PlainMaterial;

    public Raylib_cs.Material InstancedMaterial;

    public bool IsValid => IsShaderValid(Plain) && IsShaderValid(Instanced);

    /// <summary>Per-camera lighting, on both variants.</summary>
    public void SetScene(SceneLighting l)
    {
        SetScene(Plain, plainLocs, l);
        SetScene(Instanced, instancedLocs, l);
    }

    private static void SetScene(Shader s, in Locations loc, SceneLighting l)
    {
        Vec3(s, loc.KeyToLight, -Vector3.Normalize(l.KeyDirection));
        Vec3(s, loc.KeyColor, l.KeyColor);
        Vec3(s, loc.FillColor, l.FillColor);
        Vec3(s, loc.Ambient, l.Ambient);
        Vec3(s, loc.ViewPos, l.ViewPosition);
        var count = l.PointCount;
        SetShaderValue(s, loc.PointCount, &count, ShaderUniformDataType.Int);
        fixed (Vector3* pp = l.PointPositions, pc = l.PointColors)
        fixed (float* pr = l.PointRanges)
        {
            SetShaderValueV(s, loc.PointPos, pp, ShaderUniformDataType.Vec3, MaxPointLights);
            SetShaderValueV(s, loc.PointColor, pc, ShaderUniformDataType.Vec3, MaxPointLights);
            SetShaderValueV(s, loc.PointRange, pr, ShaderUniformDataType.Float, MaxPointLights);
        }
    }

    /// <summary>Per-draw surface values on one variant.</summary>
    public void SetSurface(bool instanced, Vector4 color, Vector3 emission, bool unlit, float glossiness, float specular)
    {
        var s = instanced ? Instanced : Plain;
        var loc = instanced ? instancedLocs : plainLocs;
        SetShaderValue(s, loc.BaseColor, &color, ShaderUniformDataType.Vec4);
        Vec3(s, loc.Emission, emission);
        var u = unlit ? 1f : 0f;
        SetShaderValue(s, loc.Unlit, &u, ShaderUniformDataType.Float);
        var shininess = 6f + ((160f - 6f) * Math.Clamp(glossiness, 0f, 1f));
        SetShaderValue(s, loc.Shininess, &shininess, ShaderUniformDataType.Float);
        SetShaderValue(s, loc.Specular, &specular, ShaderUniformDataType.Float);
    }

    private static void Vec3(Shader s, int loc, Vector3 v) => SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // Unloading a material also unloads its shader.
        UnloadMaterial(PlainMaterial);
        UnloadMaterial(InstancedMaterial);
    }

    private readonly struct Locations(Shader s)
    {
        public readonly int BaseColor = GetShaderLocation(s, "baseColor");
        public readonly int Emission = GetShaderLocation(s, "emission");
        public readonly int Unlit = GetShaderLocation(s, "unlit");
        public readonly int Shininess = GetShaderLocation(s, "shininess");
        public readonly int Specular = GetShaderLocation(s, "specularAmount");
        public readonly int KeyToLight = GetShaderLocation(s, "keyToLight");
        public readonly int KeyColor = GetShaderLocation(s, "keyColor");
        public readonly int FillColor = GetShaderLocation(s, "fillColor");
        public readonly int Ambient = GetShaderLocation(s, "ambient");
        public readonly int ViewPos = GetShaderLocation(s, "viewPos");
        public readonly int PointCount = GetShaderLocation(s, "pointCount");
        public readonly int PointPos = GetShaderLocation(s, "pointPos");
        public readonly int PointColor = GetShaderLocation(s, "pointColor");
        public readonly int PointRange = GetShaderLocation(s, "pointRange");
    }
}
