using System.Buffers;
using Praline.Engine.Diagnostics;

namespace Praline.Engine.Core;

/// <summary>
/// Calls the lifecycle methods of one scene's components and keeps the per-phase lists the loop walks.
/// </summary>
/// <remarks>
/// Nothing is called while the scene is not running (templates, scenes still being built). An exception
/// thrown by a component is logged as an error and the frame carries on with the next component.
/// </remarks>
internal sealed class SceneLifecycle(Scene scene)
{
    private readonly OrderedBehaviourList fixedUpdates = new(scene);
    private readonly OrderedBehaviourList updates = new(scene);
    private readonly OrderedBehaviourList lateUpdates = new(scene);
    private List<Behaviour> pendingStart = [];
    private List<Behaviour> startSwap = [];

    public void OnComponentAdded(Component c)
    {
        if (scene.IsRunning && c.Node.ActiveInHierarchy)
        {
            Wake(c);
        }
    }

    /// <summary>Awakens and enables every component of a scene that has just started running.</summary>
    public void AwakenAll()
    {
        var all = new List<Component>();
        foreach (var root in scene.RootList.ToArray())
        {
            CollectActive(root, all);
        }

        all.Sort((a, b) => a.CreationIndex.CompareTo(b.CreationIndex));
        foreach (var c in all)
        {
            if (!c.IsDestroyed && c.Node.ActiveInHierarchy)
            {
                Wake(c);
            }
        }
    }

    public void OnSubtreeActivated(Node node)
    {
        if (!scene.IsRunning)
        {
            return;
        }

        var list = new List<Component>();
        CollectActive(node, list);
        foreach (var c in list)
        {
            if (!c.IsDestroyed && c.Node.ActiveInHierarchy)
            {
                Wake(c);
            }
        }
    }

    public void OnSubtreeDeactivated(Node node) => DisableSubtree(node);

    public void OnEnabledChanged(Behaviour b)
    {
        if (!scene.IsRunning)
        {
            return;
        }

        if (b.IsActiveAndEnabled)
        {
            Enable(b);
        }
        else
        {
            Disable(b);
        }
    }

    public void OnComponentDestroyed(Component c)
    {
        Disable(c);
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
        }

        if (c.Awoken)
        {
            Invoke(c, LifecycleMethods.OnDestroy, static x => x.OnDestroy());
            fixedUpdates.MarkDead();
            updates.MarkDead();
            lateUpdates.MarkDead();
        }
    }

    /// <summary>Unhooks a node's subtree that moves to another scene; <see cref="Adopt"/> hooks it up there.</summary>
    public void Forget(Node node)
    {
        DisableSubtree(node);
        fixedUpdates.MarkDead();
        updates.MarkDead();
        lateUpdates.MarkDead();
    }

    /// <summary>Hooks up a subtree that arrived from another scene.</summary>
    public void Adopt(Node node)
    {
        RegisterAwoken(node);
        OnSubtreeActivated(node);
    }

    private void RegisterAwoken(Node node)
    {
        foreach (var c in node.Components)
        {
            if (c.Awoken && !c.IsDestroyed)
            {
                Register(c);
            }
        }

        foreach (var child in node.Children)
        {
            RegisterAwoken(child);
        }
    }

    /// <summary>Components started by the last <see cref="RunStarts"/>: what was spawned since the one before.</summary>
    public int StartedLastRun { get; private set; }

    public void RunStarts()
    {
        StartedLastRun = 0;
        if (pendingStart.Count == 0)
        {
            return;
        }

        (startSwap, pendingStart) = (pendingStart, startSwap);
        foreach (var b in startSwap)
        {
            if (b.IsDestroyed || b.Started)
            {
                continue;
            }

            if (!b.IsActiveAndEnabled)
            {
                pendingStart.Add(b);
                continue;
            }

            b.Started = true;
            StartedLastRun++;
            if ((LifecycleMethodCache.Of(b.GetType()) & LifecycleMethods.Start) != 0)
            {
                Invoke(b, LifecycleMethods.Start, static x => ((Behaviour)x).Start());
            }
        }

        startSwap.Clear();
    }

    /// <summary>Entries of the fixed, frame and late update lists together: what the loop walks each frame.</summary>
    public int UpdateCount => fixedUpdates.Count + updates.Count + lateUpdates.Count;

    public void RunFixedUpdate() => Walk(fixedUpdates, LifecycleMethods.FixedUpdate, static b => b.FixedUpdate());

    public void RunUpdate() => Walk(updates, LifecycleMethods.Update, static b => b.Update());

    public void RunLateUpdate() => Walk(lateUpdates, LifecycleMethods.LateUpdate, static b => b.LateUpdate());

    public void Compact()
    {
        fixedUpdates.Compact();
        updates.Compact();
        lateUpdates.Compact();
    }

    public void Clear()
    {
        fixedUpdates.Clear();
        updates.Clear();
        lateUpdates.Clear();
        pendingStart.Clear();
    }

    internal static void Invoke(Component c, LifecycleMethods what, Action<Component> call)
    {
        try
        {
            call(c);
        }
#pragma warning disable CA1031 // One component's fault must not stop the frame.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"{c.GetType().Name}.{what} on '{c.Name}' failed: {ex}");
        }
    }

    private void Walk(OrderedBehaviourList list, LifecycleMethods what, Action<Behaviour> call)
    {
        list.BeginWalk();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.Started && b.IsActiveAndEnabled)
                {
                    try
                    {
                        call(b);
                    }
#pragma warning disable CA1031 // One component's fault must not stop the frame.
                    catch (Exception ex)
#pragma warning restore CA1031
                    {
                        Log.Error($"{b.GetType().Name}.{what} on '{b.Name}' failed: {ex}");
                    }
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Register(c);
            Invoke(c, LifecycleMethods.Awake, static x => x.Awake());
        }

        if (c.IsActiveAndEnabled)
        {
            Enable(c);
        }
    }

    private void Register(Component c)
    {
        if (c is not Behaviour b)
        {
            return;
        }

        var m = LifecycleMethodCache.Of(b.GetType());
        pendingStart.Add(b);
        if ((m & LifecycleMethods.FixedUpdate) != 0)
        {
            fixedUpdates.Add(b);
        }

        if ((m & LifecycleMethods.Update) != 0)
        {
            updates.Add(b);
        }

        if ((m & LifecycleMethods.LateUpdate) != 0)
        {
            lateUpdates.Add(b);
        }
    }

    private static void Enable(Component c)
    {
        if (c.EnabledState || !c.Awoken || c.IsDestroyed)
        {
            return;
        }

        c.EnabledState = true;
        Invoke(c, LifecycleMethods.OnEnable, static x => x.OnEnable());
    }

    private static void Disable(Component c)
    {
        if (!c.EnabledState)
        {
            return;
        }

        c.EnabledState = false;
        Invoke(c, LifecycleMethods.OnDisable, static x => x.OnDisable());
    }

    // Walked from copies, since OnDisable may add, remove or destroy components and children; the
    // copies are lent from the shared pool, so switching off or destroying a subtree in play makes
    // no garbage.
    private static void DisableSubtree(Node node)
    {
        var components = Lend(node.Components, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                var c = components[i];
                Disable(c);
                if (c is Behaviour b)
                {
                    b.StopAllRoutines();
                }
            }
        }
        finally
        {
            GiveBack(components, componentCount);
        }

        var children = Lend(node.Children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                DisableSubtree(children[i]);
            }
        }
        finally
        {
            GiveBack(children, childCount);
        }
    }

    /// <summary>A copy of <paramref name="list"/> in an array from the shared pool (at least <paramref name="count"/> long); hand it back with <see cref="GiveBack{T}"/>.</summary>
    internal static T[] Lend<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        if (count == 0)
        {
            return [];
        }

        var copy = ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
        {
            copy[i] = list[i];
        }

        return copy;
    }

    /// <summary>Returns a copy made by <see cref="Lend{T}"/> to the pool, cleared so it holds on to nothing.</summary>
    internal static void GiveBack<T>(T[] copy, int count)
    {
        if (count > 0)
        {
            ArrayPool<T>.Shared.Return(copy, clearArray: true);
        }
    }

    private static void CollectActive(Node node, List<Component> into)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        into.AddRange(node.Components);
        foreach (var child in node.Children)
        {
            CollectActive(child, into);
        }
    }
}
