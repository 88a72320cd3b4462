using System.Diagnostics;
using System.Globalization;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Engine.Physics.Internal;
using Praline.Game.Flow;

namespace Praline.Benchmarks;

/// <summary>
/// <c>-- buildframe [rounds]</c>: what building a stage pattern costs the frames after it, headless
/// at 1/300 s frames, in the start scene of a warm process. For each pattern (and again for as many
/// rounds as asked) it builds the pattern as the start scene does (<see cref="StageManager.ConsistStage"/>)
/// and runs the frames up to and including the second physics step after it, printing the longest
/// frame, and for the first step after the build the layer's own part (where what joined is taken
/// in) and Jitter's solve, with the colliders that joined.
/// </summary>
/// <remarks>Timings taken while other work runs on the machine are loose; compare runs made together.</remarks>
internal static class BuildFrameProbe
{
    public static void Run(string[] args)
    {
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        using var session = new GameSession(1f / 300f, enterGame: false);
        session.RunSeconds(3f);
        var patterns = GameSession.PatternCount;
        var world = PhysicsWorld.Of(HeadlessHost.Scene);
        var stages = GameSession.Stages ?? throw new InvalidOperationException("No stage manager.");
        var data = DataController.Instance ?? throw new InvalidOperationException("No data controller.");

        Console.WriteLine("round pattern  colliders (joined)  longest frame ms  first step: own ms  solve ms  second step: own ms  solve ms");
        var own = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            for (var p = 0; p < patterns; p++)
            {
                data.StageIndex_Local = p;
                var before = world.ColliderCount;
                stages.ConsistStage();

                var longest = 0.0;
                var steps = new List<(double Own, double Solve, int Colliders)>();
                for (var i = 0; i < 60 && steps.Count < 2; i++)
                {
                    var taken = world.StepsTaken;
                    var t = Stopwatch.GetTimestamp();
                    session.Frame();
                    longest = Math.Max(longest, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    if (world.StepsTaken != taken)
                    {
                        steps.Add((world.LastOwnMilliseconds, world.LastSolverMilliseconds, world.ColliderCount));
                    }
                }

                if (round > 0)
                {
                    own.Add(steps[0].Own);
                }

                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"{round,5} {p,7}  {steps[0].Colliders,9} ({steps[0].Colliders - before,+6})  {longest,16:F2}  {steps[0].Own,18:F2}  {steps[0].Solve,8:F2}  {steps[1].Own,19:F2}  {steps[1].Solve,8:F2}"));

                // BUILD_HULLS: the hulls the pattern's colliders took, and how many were made for their vertices.
                if (Environment.GetEnvironmentVariable("BUILD_HULLS") is not null)
                {
                    foreach (var m in HeadlessHost.Scene.FindAll<MeshCollider>().Where(m => m.World is not null && m.BuiltConvex))
                    {
                        Console.WriteLine($"    hull {m.Node.Name}: {m.vertices.Length} vertices, made {HullCache.MadeFor(m.vertices)}, scale {m.Node.LossyScale}");
                    }
                }

                // The start scene's own frames a little longer, as before the next build.
                session.Run(30);
            }
        }

        if (own.Count > 0)
        {
            own.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first step after a build, the layer's own part, rounds after the first: median {own[own.Count / 2]:F2} ms, max {own[^1]:F2} ms"));
        }
    }
}
