using Praline.Engine.Input;

namespace Praline.Autoplay;

/// <summary>
/// The bot's finger as an input source: each read takes the next frame of the current gesture and
/// reports it with the edges a real pointer would have. The bot never touches the keyboard.
/// </summary>
public sealed class BotInput : IInputSource
{
    private IEnumerator<Pointer>? gesture;
    private Pointer last;
    private bool prevDown;
    private bool liftFirst;

    /// <summary>True while a gesture is still playing.</summary>
    public bool Busy => gesture is not null;

    /// <summary>The pointer state of the last read.</summary>
    public Pointer Last => last;

    /// <summary>Replaces the current gesture (a finger that was down lifts first, on the next read).</summary>
    public void Play(IEnumerable<Pointer> frames)
    {
        gesture?.Dispose();
        gesture = frames.GetEnumerator();

        // A new gesture is a new touch: the game must see the finger come up before it goes down again.
        liftFirst = prevDown;
    }

    /// <summary>Drops the current gesture; the finger lifts on the next read.</summary>
    public void Cancel()
    {
        gesture?.Dispose();
        gesture = null;
    }

    /// <inheritdoc />
    public InputSnapshot Read()
    {
        if (liftFirst)
        {
            liftFirst = false;
            last = last with { Down = false };
        }
        else if (gesture is not null)
        {
            if (gesture.MoveNext())
            {
                last = gesture.Current;
            }
            else
            {
                gesture.Dispose();
                gesture = null;
                last = last with { Down = false };
            }
        }
        else
        {
            last = last with { Down = false };
        }

        var snapshot = new InputSnapshot
        {
            PointerHeld = last.Down,
            PointerWentDown = last.Down && !prevDown,
            PointerWentUp = !last.Down && prevDown,
            PointerPosition = last.Position,
        };
        prevDown = last.Down;
        return snapshot;
    }
}
