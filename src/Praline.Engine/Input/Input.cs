using System.Numerics;

namespace Praline.Engine.Input;

/// <summary>
/// The frame's pointer and keyboard state, fed once per frame by the loop from its <see cref="IInputSource"/>.
/// </summary>
/// <remarks>Main thread only. The pointer position is in pixels with the origin at the bottom-left, z = 0.</remarks>
public static class Input
{
    private static InputSnapshot state;

    /// <summary>The primary button went down this frame.</summary>
    public static bool PointerWentDown => state.PointerWentDown;

    /// <summary>The primary button is held this frame.</summary>
    public static bool PointerHeld => state.PointerHeld;

    /// <summary>The primary button went up this frame.</summary>
    public static bool PointerWentUp => state.PointerWentUp;

    /// <summary>The pointer position in pixels, origin bottom-left, z = 0.</summary>
    public static Vector3 PointerPosition => new(state.PointerPosition, 0f);

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => (state.KeysWentDown & InputSnapshot.Bit(key)) != 0;

    /// <summary>The key is held this frame.</summary>
    public static bool GetKey(Key key) => (state.KeysHeld & InputSnapshot.Bit(key)) != 0;

    /// <summary>The key went up this frame.</summary>
    public static bool GetKeyUp(Key key) => (state.KeysWentUp & InputSnapshot.Bit(key)) != 0;

    /// <summary>The whole snapshot of this frame.</summary>
    public static InputSnapshot Current => state;

    internal static void Feed(in InputSnapshot snapshot) => state = snapshot;

    internal static void Reset() => state = default;
}
