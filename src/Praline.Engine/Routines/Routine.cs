using System.Collections;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;

namespace Praline.Engine.Routines;

/// <summary>
/// A resumable routine on a behaviour: the handle <see cref="Behaviour.StartRoutine"/> returns.
/// Yield <c>null</c> (next frame), <see cref="Wait.Seconds"/>, <see cref="Wait.EndOfFrame"/>, another
/// <see cref="Routine"/> (resume in the frame it ends) or an <see cref="IEnumerator"/> (run it as a nested routine).
/// </summary>
public sealed class Routine
{
    private readonly Behaviour owner;
    private readonly IEnumerator steps;
    private Routine? firstWaiter;
    private List<Routine>? moreWaiters;

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        this.owner = owner;
        this.steps = steps;
    }

    /// <summary>True once the routine has run out of steps or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The behaviour the routine runs on.</summary>
    public Behaviour Owner => owner;

    internal WaitKind Waiting { get; set; }

    /// <summary>Set when its behaviour stops all its routines: it must not resume from a wait any more.</summary>
    internal bool Abandoned { get; set; }

    internal float ResumeAt { get; set; }

    internal int WaitFrame { get; set; }

    /// <summary>Runs steps until the routine yields something to wait for, or ends.</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            if (owner.IsDestroyed)
            {
                Finish();
                return;
            }

            bool more;
            try
            {
                more = steps.MoveNext();
            }
#pragma warning disable CA1031 // A failing routine ends; the game goes on.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Error($"Routine on '{owner.Name}' ({owner.GetType().Name}) failed: {ex}");
                Finish();
                return;
            }

            if (!more)
            {
                Finish();
                return;
            }

            var scheduler = owner.Node.Scene.Routines;
            switch (steps.Current)
            {
                case null:
                    scheduler.WaitNextFrame(this);
                    return;
                case WaitForSeconds w:
                    scheduler.WaitSeconds(this, w.Seconds);
                    w.Release();
                    return;
                case WaitForEndOfFrame:
                    scheduler.WaitEndOfFrame(this);
                    return;
                case Routine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    other.AddWaiter(this);
                    Waiting = WaitKind.Routine;
                    return;
                case IEnumerator nested:
                    var child = owner.StartRoutine(nested);
                    if (child.IsDone)
                    {
                        continue;
                    }

                    child.AddWaiter(this);
                    Waiting = WaitKind.Routine;
                    return;
                default:
                    scheduler.WaitNextFrame(this);
                    return;
            }
        }
    }

    /// <summary>Ends the routine; routines waiting on it resume now.</summary>
    internal void Stop()
    {
        if (!IsDone)
        {
            Finish();
        }
    }

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Waiting = WaitKind.None;
        owner.ForgetRoutine(this);
        if (firstWaiter is { } w)
        {
            firstWaiter = null;
            w.ResumeFromWait();
        }

        if (moreWaiters is { } rest)
        {
            moreWaiters = null;
            foreach (var r in rest)
            {
                r.ResumeFromWait();
            }
        }
    }

    private void AddWaiter(Routine waiter)
    {
        if (firstWaiter is null)
        {
            firstWaiter = waiter;
        }
        else
        {
            (moreWaiters ??= []).Add(waiter);
        }
    }

    private void ResumeFromWait()
    {
        if (!IsDone && !Abandoned && Waiting == WaitKind.Routine)
        {
            Waiting = WaitKind.None;
            Step();
        }
    }
}
