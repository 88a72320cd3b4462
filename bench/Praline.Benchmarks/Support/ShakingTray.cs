using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Physics;

namespace Praline.Benchmarks;

/// <summary>
/// A kinematic tray that shakes up and down inside four walls, for benchmarks that keep contacts
/// beginning and ending (boxes tossed on it).
/// </summary>
internal static class ShakingTray
{
    /// <summary>Builds the tray, <paramref name="half"/> units from its middle to each wall, and its walls; returns the tray.</summary>
    public static Node Build(float half)
    {
        var tray = new Node("tray");
        tray.AddComponent<BoxCollider>().size = new Vector3(2f * half, 0.1f, 2f * half);
        tray.AddComponent<Rigidbody>().isKinematic = true;
        tray.AddComponent<Shaker>();
        for (var i = 0; i < 4; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2f);
            var wall = new Node("wall" + i) { Position = Vector3.Transform(new Vector3(half + 0.05f, 0.4f, 0f), turn), Rotation = turn };
            wall.AddComponent<BoxCollider>().size = new Vector3(0.1f, 1f, (2f * half) + 0.2f);
        }

        return tray;
    }

    /// <summary>Moves its node up and down, 5 cm at 3.5 Hz: over twice gravity at the top, enough to toss what lies on it.</summary>
    public sealed class Shaker : Behaviour
    {
        private int steps;

        /// <inheritdoc />
        protected internal override void FixedUpdate()
        {
            steps++;
            Node.Position = new Vector3(0f, 0.05f * MathF.Sin(steps * Praline.Engine.Timing.Time.fixedDeltaTime * 3.5f * 2f * MathF.PI), 0f);
        }
    }
}
