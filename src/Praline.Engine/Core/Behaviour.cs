using System.Collections;
using Praline.Engine.Physics;
using Praline.Engine.Routines;

namespace Praline.Engine.Core;

/// <summary>
/// A component that can be switched on and off and takes part in the frame: Start, the updates, the
/// physics callbacks and routines.
/// </summary>
public abstract class Behaviour : Component
{
    [Serialized]
    private bool enabled = true;
    private List<Routine>? routines;

    /// <summary>Whether the behaviour is switched on. Switching calls OnEnable/OnDisable when the node is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (!IsDestroyed && Awoken)
            {
                Node.Scene.Lifecycle.OnEnabledChanged(this);
            }
        }
    }

    internal override bool EnabledSelf => enabled;

    internal bool Started { get; set; }

    /// <summary>
    /// Starts a routine on this behaviour and runs its first step at once. The routine ends when its
    /// steps end, when it is stopped, or when this behaviour's node is destroyed or deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        var routine = new Routine(this, steps);
        if (IsDestroyed || !Node.ActiveInHierarchy)
        {
            Diagnostics.Log.Warning($"Routine not started: '{Name}' is inactive.");
            routine.Finish();
            return routine;
        }

        routines ??= [];
        routines.Add(routine);
        routine.Step();
        return routine;
    }

    /// <summary>Stops a routine started on this behaviour; routines waiting on it resume. Null is ignored.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine started on this behaviour.</summary>
    public void StopAllRoutines()
    {
        if (routines is null)
        {
            return;
        }

        // Stopping a routine resumes its waiters, which may end or start other routines of this
        // behaviour; all of them are ending here, so none is resumed and the list is walked as taken.
        var stopping = SceneLifecycle.Lend(routines, out var count);
        routines.Clear();
        try
        {
            for (var i = 0; i < count; i++)
            {
                stopping[i].Abandoned = true;
            }

            for (var i = count - 1; i >= 0; i--)
            {
                stopping[i].Stop();
            }
        }
        finally
        {
            SceneLifecycle.GiveBack(stopping, count);
        }
    }

    internal void ForgetRoutine(Routine r) => routines?.Remove(r);

    /// <summary>Called once before the behaviour's first frame, when it is active and enabled.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called before every physics step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Called once per frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called once per frame after every Update and the routines.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>A collider of this node (or its body) began touching another; at least one side is dynamic.</summary>
    /// <remarks>With <see cref="Physics.Physics.reuseCollisionCallbacks"/> on, <paramref name="collision"/> is overwritten for the next callback: do not keep it.</remarks>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A contact that began with <see cref="OnCollisionEnter"/> ended.</summary>
    /// <remarks>With <see cref="Physics.Physics.reuseCollisionCallbacks"/> on, <paramref name="collision"/> is overwritten for the next callback: do not keep it.</remarks>
    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>A trigger pair involving this node's collider began.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A trigger pair involving this node's collider ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }
}
