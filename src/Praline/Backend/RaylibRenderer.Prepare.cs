using Praline.Engine.Core;
using Praline.Engine.Rendering;
using Praline.Engine.UI;
using EngineTexture2D = Praline.Engine.Rendering.Texture2D;

namespace Praline.Backend;

public sealed partial class RaylibRenderer
{
    /// <summary>How often (frames) the active scene is looked through for what it may draw next.</summary>
    private const int PrepareEveryFrames = 60;

    private readonly List<MeshFilter> prepareFilters = [];
    private readonly List<Renderer> prepareRenderers = [];
    private readonly List<Image> prepareImages = [];
    private readonly List<RawImage> prepareRawImages = [];
    private readonly List<Label> prepareLabels = [];
    private Scene? preparedScene;
    private int prepareAge;

    /// <summary>
    /// Gives every mesh and texture that the scene holds, shown or hidden, its GPU copy now, so that
    /// a prop shown later in play (the burner when melting starts, the tray and shakers when
    /// sprinkling starts, a button's picture) is not uploaded in the frame it first appears; and
    /// keeps them from being freed as unused while they wait. The characters of its labels go to
    /// <see cref="Fonts.Note"/>, for the fonts rasterised ahead.
    /// </summary>
    /// <remarks>
    /// Runs when a scene becomes active and then every <see cref="PrepareEveryFrames"/> frames, which
    /// picks up what the scene builds as it goes (a stage pattern's props). Walking the scene costs a
    /// fraction of a millisecond; an upload found early costs the same as a late one, but lands in a
    /// frame where the screen is still or fading.
    /// </remarks>
    private void Prepare(Scene scene)
    {
        if (ReferenceEquals(scene, preparedScene) && ++prepareAge < PrepareEveryFrames)
        {
            return;
        }

        preparedScene = scene;
        prepareAge = 0;
        foreach (var root in scene.Roots)
        {
            root.GetComponentsInChildren(true, prepareFilters);
            root.GetComponentsInChildren(true, prepareRenderers);
            root.GetComponentsInChildren(true, prepareImages);
            root.GetComponentsInChildren(true, prepareRawImages);
            root.GetComponentsInChildren(true, prepareLabels);
        }

        foreach (var filter in prepareFilters)
        {
            if (filter.sharedMesh is { vertexCount: > 0 } mesh)
            {
                meshes.Get(mesh);
            }
        }

        foreach (var renderer in prepareRenderers)
        {
            foreach (var material in renderer.sharedMaterials)
            {
                if (material?.mainTexture is EngineTexture2D texture)
                {
                    Textures.Get(texture);
                }
            }
        }

        foreach (var image in prepareImages)
        {
            if (image.sprite?.texture is { } texture)
            {
                Textures.Get(texture);
            }
        }

        foreach (var raw in prepareRawImages)
        {
            if (raw.texture is EngineTexture2D texture)
            {
                Textures.Get(texture);
            }
        }

        // Their characters, so that the fonts are rasterised with them before the text first shows.
        foreach (var label in prepareLabels)
        {
            var runs = label.Runs;
            for (var r = 0; r < runs.Count; r++)
            {
                Fonts.Note(runs[r].Text);
            }
        }

        prepareLabels.Clear();
        prepareFilters.Clear();
        prepareRenderers.Clear();
        prepareImages.Clear();
        prepareRawImages.Clear();
    }
}

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>Shader variants built (and drawn once) per frame until the common ones are done.</summary>
    private const int WarmUpPerFrame = 2;

    private readonly LitShader.Features[] warmUp = [.. LitShader.Common()];
    private readonly System.Numerics.Matrix4x4[] warmUpInstance = new System.Numerics.Matrix4x4[1];
    private int warmUpNext;
    private Raylib_cs.Mesh warmUpMesh;

    /// <summary>
    /// Builds a couple of the common shader variants and draws a few pixels with each, before the
    /// frame is cleared: software GL compiles a shader's machine code on its first draw, tens of
    /// milliseconds that would otherwise land in the frame where a light first reaches an object.
    /// The first frames (the loading screen) take them instead, and after them the fonts' sizes, one
    /// a frame (<see cref="Fonts.WarmUpOne"/>).
    /// </summary>
    private void WarmUpShaders()
    {
        if (warmUpNext >= warmUp.Length)
        {
            // Then the fonts, a size a frame (see Fonts).
            Fonts.WarmUpOne();
            if (warmUpMesh.VaoId != 0)
            {
                Raylib_cs.Raylib.UnloadMesh(warmUpMesh);
                warmUpMesh = default;
            }

            return;
        }

        if (warmUpMesh.VaoId == 0)
        {
            warmUpMesh = Raylib_cs.Raylib.GenMeshPoly(3, 0.05f);
        }

        // A small triangle facing a camera at the origin, drawn with the depth test and blending
        // every opaque draw has.
        var pose = System.Numerics.Matrix4x4.CreateRotationX(MathF.PI / 2f) * System.Numerics.Matrix4x4.CreateTranslation(0f, 0f, -1f);
        var transform = System.Numerics.Matrix4x4.Transpose(pose);
        warmUpInstance[0] = transform;
        Raylib_cs.Raylib.BeginMode3D(new Raylib_cs.Camera3D(System.Numerics.Vector3.Zero, -System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY, 45f, Raylib_cs.CameraProjection.Perspective));
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        for (var k = 0; k < WarmUpPerFrame && warmUpNext < warmUp.Length; k++)
        {
            var f = warmUp[warmUpNext++];
            shader.Use(f, (1 << f.Points) - 1, System.Numerics.Vector4.One, System.Numerics.Vector3.Zero, 0.3f, 0.25f);
            if (f.Instanced)
            {
                shader.InstancedMaterial.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture = white;
                Raylib_cs.Raylib.DrawMeshInstanced(warmUpMesh, shader.InstancedMaterial, warmUpInstance, 1);
            }
            else
            {
                shader.PlainMaterial.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture = white;
                Raylib_cs.Raylib.DrawMesh(warmUpMesh, shader.PlainMaterial, transform);
            }
        }

        Raylib_cs.Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndMode3D();
    }
}
