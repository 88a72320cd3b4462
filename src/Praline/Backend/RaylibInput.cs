using System.Numerics;
using Praline.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Praline.Backend;

/// <summary>The window's mouse and keyboard as the engine's input, pointer in pixels from the bottom-left.</summary>
/// <remarks>raylib polls events when a frame ends, so a press and release within one frame is not seen.</remarks>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Space, KeyboardKey.Space),
        (Key.P, KeyboardKey.P),
        (Key.M, KeyboardKey.M),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Escape, KeyboardKey.Escape),
        (Key.F3, KeyboardKey.F3),
        (Key.Enter, KeyboardKey.Enter),
    ];

    /// <inheritdoc />
    public InputSnapshot Read()
    {
        var m = GetMousePosition();
        var s = new InputSnapshot
        {
            PointerHeld = IsMouseButtonDown(MouseButton.Left),
            PointerWentDown = IsMouseButtonPressed(MouseButton.Left),
            PointerWentUp = IsMouseButtonReleased(MouseButton.Left),
            PointerPosition = new Vector2(m.X, GetScreenHeight() - m.Y),
        };
        foreach (var (key, rl) in Keys)
        {
            var bit = InputSnapshot.Bit(key);
            if (IsKeyDown(rl))
            {
                s.KeysHeld |= bit;
            }

            if (IsKeyPressed(rl))
            {
                s.KeysWentDown |= bit;
            }

            if (IsKeyReleased(rl))
            {
                s.KeysWentUp |= bit;
            }
        }

        return s;
    }
}
