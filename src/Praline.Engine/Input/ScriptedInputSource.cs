using System.Numerics;

namespace Praline.Engine.Input;

/// <summary>
/// Input played by code (tests, the bot): set the pointer and keys, and each frame's read reports
/// the edges against the previous read. A press or release queued with <see cref="Tap"/> spans frames,
/// as a real one must.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private bool held;
    private bool prevHeld;
    private ulong keys;
    private ulong prevKeys;
    private ulong tapKeys;
    private int releaseAfterReads = -1;

    /// <summary>Where the pointer is, in pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Whether the primary button is held.</summary>
    public bool Held
    {
        get => held;
        set
        {
            held = value;
            releaseAfterReads = -1;
        }
    }

    /// <summary>Moves the pointer and puts the button down.</summary>
    public void Press(Vector2 position)
    {
        Position = position;
        Held = true;
    }

    /// <summary>Moves the pointer (held or not).</summary>
    public void MoveTo(Vector2 position) => Position = position;

    /// <summary>Lets the button go.</summary>
    public void Release() => Held = false;

    /// <summary>Presses at a point for <paramref name="frames"/> reads, then releases.</summary>
    public void Tap(Vector2 position, int frames = 2)
    {
        Press(position);
        releaseAfterReads = Math.Max(1, frames);
    }

    /// <summary>Holds a key until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => keys |= InputSnapshot.Bit(key);

    /// <summary>Lets a held key go.</summary>
    public void ReleaseKey(Key key) => keys &= ~InputSnapshot.Bit(key);

    /// <summary>Presses a key for one read.</summary>
    public void TapKey(Key key) => tapKeys |= InputSnapshot.Bit(key);

    /// <inheritdoc />
    public InputSnapshot Read()
    {
        var nowKeys = keys | tapKeys;
        var s = new InputSnapshot
        {
            PointerHeld = held,
            PointerWentDown = held && !prevHeld,
            PointerWentUp = !held && prevHeld,
            PointerPosition = Position,
            KeysHeld = nowKeys,
            KeysWentDown = nowKeys & ~prevKeys,
            KeysWentUp = prevKeys & ~nowKeys,
        };
        prevHeld = held;
        prevKeys = nowKeys;
        tapKeys = 0;
        if (releaseAfterReads > 0 && --releaseAfterReads == 0)
        {
            held = false;
            releaseAfterReads = -1;
        }

        return s;
    }
}
