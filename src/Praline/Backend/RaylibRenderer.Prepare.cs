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
    private Scene? preparedScene;
    private int prepareAge;

    /// <summary>
    /// Gives every mesh and texture that the scene holds, shown or hidden, its GPU copy now, so that
    /// a prop shown later in play (the burner when melting starts, the tray and shakers when
    /// sprinkling starts, a button's picture) is not uploaded in the frame it first appears; and
    /// keeps them from being freed as unused while they wait.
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

        prepareFilters.Clear();
        prepareRenderers.Clear();
        prepareImages.Clear();
        prepareRawImages.Clear();
    }
}
