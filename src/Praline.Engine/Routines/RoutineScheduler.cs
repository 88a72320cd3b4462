using Praline.Engine.Timing;

namespace Praline.Engine.Routines;

/// <summary>
/// Holds one scene's suspended routines and resumes them at their step of the frame. A routine that
/// suspends during a frame never resumes in the same pass of that frame.
/// </summary>
/// <remarks>Steady-state waiting allocates nothing: the lists are swapped, not rebuilt.</remarks>
internal sealed class RoutineScheduler
{
    private List<Routine> frameWaiters = [];
    private List<Routine> frameSwap = [];
    private List<Routine> endWaiters = [];
    private List<Routine> endSwap = [];

    public int Count => frameWaiters.Count + endWaiters.Count;

    public void WaitNextFrame(Routine r)
    {
        r.Waiting = WaitKind.NextFrame;
        r.WaitFrame = Time.frameCount;
        frameWaiters.Add(r);
    }

    public void WaitSeconds(Routine r, float seconds)
    {
        r.Waiting = WaitKind.Seconds;
        r.WaitFrame = Time.frameCount;
        r.ResumeAt = Time.time + seconds;
        frameWaiters.Add(r);
    }

    public void WaitEndOfFrame(Routine r)
    {
        r.Waiting = WaitKind.EndOfFrame;
        r.WaitFrame = Time.frameCount;
        endWaiters.Add(r);
    }

    /// <summary>Resumes routines waiting for the next frame or whose seconds are up.</summary>
    public void RunFrameWaiters()
    {
        if (frameWaiters.Count == 0)
        {
            return;
        }

        (frameSwap, frameWaiters) = (frameWaiters, frameSwap);
        var frame = Time.frameCount;
        var now = Time.time;
        foreach (var r in frameSwap)
        {
            if (r.IsDone)
            {
                continue;
            }

            var due = r.WaitFrame < frame && (r.Waiting == WaitKind.NextFrame || (r.Waiting == WaitKind.Seconds && now >= r.ResumeAt));
            if (due)
            {
                r.Waiting = WaitKind.None;
                r.Step();
            }
            else if (r.Waiting is WaitKind.NextFrame or WaitKind.Seconds)
            {
                frameWaiters.Add(r);
            }
        }

        frameSwap.Clear();
    }

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void RunEndOfFrameWaiters()
    {
        if (endWaiters.Count == 0)
        {
            return;
        }

        (endSwap, endWaiters) = (endWaiters, endSwap);
        foreach (var r in endSwap)
        {
            if (!r.IsDone && r.Waiting == WaitKind.EndOfFrame)
            {
                r.Waiting = WaitKind.None;
                r.Step();
            }
        }

        endSwap.Clear();
    }

    public void Clear()
    {
        frameWaiters.Clear();
        endWaiters.Clear();
    }
}
