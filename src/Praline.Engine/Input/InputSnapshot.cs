using System.Numerics;

namespace Praline.Engine.Input;

/// <summary>The state of the pointer and keys for one frame, as a source reports it.</summary>
/// <remarks>Pointer position in pixels, origin bottom-left. Key sets are bit masks indexed by <see cref="Key"/>.</remarks>
public struct InputSnapshot
{
    /// <summary>The primary button is down now.</summary>
    public bool PointerHeld;
    /// <summary>The primary button went down since the last frame.</summary>
    public bool PointerWentDown;
    /// <summary>The primary button went up since the last frame.</summary>
    public bool PointerWentUp;
    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition;
    /// <summary>Keys held now.</summary>
    public ulong KeysHeld;
    /// <summary>Keys that went down since the last frame.</summary>
    public ulong KeysWentDown;
    /// <summary>Keys that went up since the last frame.</summary>
    public ulong KeysWentUp;

    /// <summary>The bit of a key in the masks.</summary>
    public static ulong Bit(Key key) => 1UL << (int)key;
}
