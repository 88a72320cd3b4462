using System.Numerics;
using Praline.Engine.Loop;

namespace Praline.Engine.Input;

/// <summary>
/// The frame's pointer and keyboard state, fed once per frame by the loop from its <see cref="IInputSource"/>.
/// </summary>
/// <remarks>The current run's input. The pointer position is in pixels with the origin at the bottom-left, z = 0.</remarks>
public static class Input
{
    /// <summary>The primary button went down this frame.</summary>
    public static bool PointerWentDown => State.PointerWentDown;

    /// <summary>The primary button is held this frame.</summary>
    public static bool PointerHeld => State.PointerHeld;

    /// <summary>The primary button went up this frame.</summary>
    public static bool PointerWentUp => State.PointerWentUp;

    /// <summary>The pointer position in pixels, origin bottom-left, z = 0.</summary>
    public static Vector3 PointerPosition => new(State.PointerPosition, 0f);

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => (State.KeysWentDown & InputSnapshot.Bit(key)) != 0;

    /// <summary>The key is held this frame.</summary>
    public static bool GetKey(Key key) => (State.KeysHeld & InputSnapshot.Bit(key)) != 0;

    /// <summary>The key went up this frame.</summary>
    public static bool GetKeyUp(Key key) => (State.KeysWentUp & InputSnapshot.Bit(key)) != 0;

    /// <summary>The whole snapshot of this frame.</summary>
    public static InputSnapshot Current => State;

    private static InputSnapshot State
    {
        get
        {
            MainThread.Check("Input");
            return EngineContext.Current.Input;
        }
    }

    internal static void Feed(in InputSnapshot snapshot) => EngineContext.Current.Input = snapshot;
}
