using Praline.Engine.Core;

namespace Praline.Engine.Rendering;

/// <summary>
/// The drawable parts of one scene: its enabled renderers, cameras and lights, kept up to date by
/// the components as they are enabled and disabled, so the renderer never walks the node tree.
/// </summary>
public sealed class RenderWorld : ISceneSystem
{
    private readonly List<Renderer> renderers = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];

    /// <summary>The scene this world belongs to.</summary>
    public Scene Scene { get; }

    private RenderWorld(Scene scene) => Scene = scene;

    /// <summary>The render world of <paramref name="scene"/>, created on first use.</summary>
    public static RenderWorld Of(Scene scene) => scene.GetOrAddSystem(static s => new RenderWorld(s));

    /// <summary>Enabled renderers on active nodes, in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Enabled cameras on active nodes, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Enabled lights on active nodes, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => lights;

    internal void Add(Renderer r) => AddOnce(renderers, r);

    internal void Remove(Renderer r) => renderers.Remove(r);

    internal void Add(Camera c) => AddOnce(cameras, c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Light l) => AddOnce(lights, l);

    internal void Remove(Light l) => lights.Remove(l);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    /// <inheritdoc />
    public void Unload()
    {
        renderers.Clear();
        cameras.Clear();
        lights.Clear();
    }
}
