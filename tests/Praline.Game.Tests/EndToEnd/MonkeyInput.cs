using System.Numerics;
using Praline.Engine.Input;
using Praline.Engine.Timing;

namespace Praline.Game.Tests.EndToEnd;

/// <summary>
/// A careless player: presses anywhere (a little off the screen too), drags about, jumps, lets go,
/// and taps or holds any key, Space and P among them. Seeded, so a failing run can be replayed.
/// </summary>
internal sealed class MonkeyInput(int seed) : IInputSource
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private readonly Random random = new(seed);
    private Vector2 position;
    private Vector2 target;
    private bool down;
    private bool wasDown;
    private bool lift;
    private ulong keysHeld;

    /// <summary>Lets go of the pointer and every key on the next read, so another player can take over cleanly.</summary>
    public void Lift() => lift = true;

    public InputSnapshot Read()
    {
        var w = Screen.Width;
        var h = Screen.Height;
        if (lift)
        {
            down = false;
        }
        else if (down)
        {
            var roll = random.NextDouble();
            if (roll < 0.03)
            {
                down = false;
            }
            else if (roll < 0.05)
            {
                position = RandomPoint(w, h);
            }
            else if (roll < 0.12)
            {
                target = RandomPoint(w, h);
            }

            position = Vector2.Lerp(position, target, 0.15f) + new Vector2(Jitter(3f), Jitter(3f));
        }
        else if (random.NextDouble() < 0.06)
        {
            down = true;
            position = RandomPoint(w, h);
            target = RandomPoint(w, h);
        }

        var keysBefore = keysHeld;
        if (lift)
        {
            keysHeld = 0;
        }
        else
        {
            if (random.NextDouble() < 0.02)
            {
                keysHeld |= InputSnapshot.Bit(Keys[random.Next(Keys.Length)]);
            }

            if (random.NextDouble() < 0.2)
            {
                keysHeld &= ~InputSnapshot.Bit(Keys[random.Next(Keys.Length)]);
            }
        }

        lift = false;
        var snapshot = new InputSnapshot
        {
            PointerHeld = down,
            PointerWentDown = down && !wasDown,
            PointerWentUp = !down && wasDown,
            PointerPosition = position,
            KeysHeld = keysHeld,
            KeysWentDown = keysHeld & ~keysBefore,
            KeysWentUp = keysBefore & ~keysHeld,
        };
        wasDown = down;
        return snapshot;
    }

    private Vector2 RandomPoint(int w, int h) =>
        new((float)((random.NextDouble() * (w + 60)) - 30), (float)((random.NextDouble() * (h + 60)) - 30));

    private float Jitter(float size) => (float)((random.NextDouble() - 0.5) * 2 * size);
}
