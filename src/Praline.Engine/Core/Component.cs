using Praline.Engine.Loop;

namespace Praline.Engine.Core;

/// <summary>
/// Something attached to a node. Override the lifecycle methods you need; the loop calls only the
/// ones a type overrides.
/// </summary>
/// <remarks>
/// Lifecycle: <see cref="Awake"/> once, when the component is created on a node active in a running
/// scene (or when that node first becomes active); <see cref="OnEnable"/>/<see cref="OnDisable"/> as
/// it becomes active and enabled or stops being so; <see cref="OnDestroy"/> once, if it was awakened.
/// </remarks>
public abstract class Component : EngineObject
{
    private Node? node;

    /// <summary>Creates the component; it belongs to no node until added with <see cref="Node.AddComponent{T}()"/>.</summary>
    protected Component() => CreationIndex = Interlocked.Increment(ref EngineContext.Current.nextComponentIndex);

    /// <summary>The node this component is attached to.</summary>
    public Node Node => node ?? throw new InvalidOperationException($"This {GetType().Name} is not on a node; add it with Node.AddComponent.");

    /// <inheritdoc />
    public override string Name
    {
        get => node?.Name ?? GetType().Name;
        set => Node.Name = value;
    }

    /// <summary>Order of creation within the run: the loop calls components in this order.</summary>
    internal long CreationIndex { get; }

    internal bool Awoken { get; set; }

    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool EnabledState { get; set; }

    /// <summary>Whether the component itself is switched on; only behaviours can be switched off.</summary>
    internal virtual bool EnabledSelf => true;

    /// <summary>True when the component is on and its node is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => node is not null && EnabledSelf && node.ActiveInHierarchy && !IsDestroyed;

    /// <summary>The first component of type <typeparamref name="T"/> on the same node.</summary>
    public T? GetComponent<T>()
        where T : class => Node.GetComponent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> in this node's subtree.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Node.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every component of type <typeparamref name="T"/> in this node's subtree.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => Node.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first component of type <typeparamref name="T"/> on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class => Node.GetComponentInParent<T>();

    /// <summary>Called once when the component comes alive in a running scene.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called when the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called when the component stops being active and enabled, and before it is destroyed.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once when an awakened component is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called when a designer (or the content) changed a value and wants it applied.</summary>
    protected internal virtual void OnValidate()
    {
    }

    /// <summary>Tells the component that a designer changed its values (runs <see cref="OnValidate"/>).</summary>
    /// <remarks>Content builders call this after filling in fields, as an editor would after an edit.</remarks>
    public void Validate() => SceneLifecycle.Invoke(this, LifecycleMethods.None, static c => c.OnValidate());

    internal void Bind(Node owner) => node = owner;

    internal void DestroyNow(bool detach = true)
    {
        if (IsDestroyed)
        {
            return;
        }

        var owner = Node;
        owner.Scene.Lifecycle.OnComponentDestroyed(this);
        IsDestroyed = true;
        if (detach)
        {
            owner.DetachComponent(this);
        }
    }
}
