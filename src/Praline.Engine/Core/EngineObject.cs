namespace Praline.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene: nodes and their components.
/// </summary>
/// <remarks>
/// A destroyed object stays a valid reference but is dead: test it with <see cref="EngineObjectExtensions.Alive"/>.
/// Equality is reference equality; nothing here overloads <c>==</c>.
/// </remarks>
public abstract class EngineObject
{
    /// <summary>The object's name (a component reports its node's name).</summary>
    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Clones a template or a live node (or the node of a component) under <paramref name="parent"/>,
    /// keeping the original's local pose. Returns the clone of <paramref name="original"/>.
    /// </summary>
    public static T Instantiate<T>(T original, Node? parent = null)
        where T : EngineObject => Cloner.Instantiate(original, parent, null, null);

    /// <summary>Clones <paramref name="original"/> and places the clone at a world pose.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Node? parent = null)
        where T : EngineObject => Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>
    /// Destroys the object at the end of the current frame, or <paramref name="delaySeconds"/> of game time later.
    /// Objects outside a running scene (templates) are destroyed at once. Dead or null objects are ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (!obj.Alive())
        {
            return;
        }

        var scene = obj switch
        {
            Node n => n.Scene,
            Component c => c.Node.Scene,
            _ => null,
        };
        if (scene is null || !scene.IsRunning)
        {
            DestroyImmediate(obj);
            return;
        }

        scene.QueueDestroy(obj, Timing.Time.time + MathF.Max(0f, delaySeconds));
    }

    /// <summary>Destroys the object now: its behaviours get OnDisable and OnDestroy, its routines end.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case Node n when !n.IsDestroyed:
                n.DestroyNow();
                break;
            case Component c when !c.IsDestroyed:
                c.DestroyNow();
                break;
        }
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> in the active scene, active or not; null if
    /// none. A scene's builder running on a worker thread (an asynchronous load or a preload) searches
    /// the scene it is building instead: the active scene belongs to the main thread, which may be
    /// changing it at that moment (switching to the loading screen, adding what it shows).
    /// </summary>
    public static T? FindFirst<T>()
        where T : class => SearchedScene.FindFirst<T>();

    /// <summary>
    /// Like <see cref="FindFirst{T}"/>, but the scene remembers what it found until that object is
    /// destroyed: the lookup behind single-instance accessors, which the game asks for every frame.
    /// </summary>
    public static T? FindSingle<T>()
        where T : Component => SearchedScene.FindSingle<T>();

    private static Scene SearchedScene => SceneManager.IsBuildingOnWorker ? Scene.CurrentTarget : SceneManager.ActiveScene;

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} '{Name}'";
}
