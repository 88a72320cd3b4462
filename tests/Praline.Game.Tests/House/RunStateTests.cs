using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Praline.Autoplay;
using Praline.Content;
using Praline.Engine.Loop;
using Praline.Game.Flow;

namespace Praline.Game.Tests.House;

/// <summary>
/// A run's state lives in its <see cref="EngineContext"/>: a static field that can change is either
/// one of the few known process-wide caches and per-thread scratch below, or a fault (state one run
/// would leak into the next, or two tests in parallel would share).
/// </summary>
public sealed class RunStateTests
{
    // Field → why it may be process-wide.
    private static readonly Dictionary<string, string> Known = new(StringComparer.Ordinal)
    {
        ["Praline.Engine.Rendering.Primitives.sphere"] = "a mesh built once and never changed",
        ["Praline.Engine.Rendering.Primitives.cube"] = "a mesh built once and never changed",
        ["Praline.Engine.Loop.RunLocalSlots.count"] = "numbers the per-run slots themselves",
        ["Praline.Engine.Core.Scene.buildTarget"] = "per thread: the scene this thread builds",
        ["Praline.Engine.Core.SceneManager.buildingOnWorker"] = "per thread: whether it runs a builder",
        ["Praline.Engine.Routines.WaitForSeconds.pool"] = "per thread: interchangeable pooled waits",
        ["Praline.Engine.Mathematics.Rng.buildStream"] = "per thread: the random stream of the build it runs",
        ["Praline.Engine.Diagnostics.Log.infoAsDebug"] = "per thread: information lines written as debug inside a scope",
        ["Praline.Engine.Diagnostics.Log.scope"] = "per thread: the log scope lines are written in (a scene build's)",
        ["Praline.Engine.Diagnostics.Log.scoped"] = "per thread: the buffer a scoped line is put together in",
        ["Praline.Engine.Physics.PhysicsWorkers.readings"] = "a reading of Jitter's one worker pool of the process",
        ["Praline.Engine.Physics.PhysicsWorkers.mainThread"] = "a reading of Jitter's one worker pool of the process",
        ["Praline.Engine.Physics.PhysicsWorkers.taken"] = "a reading of Jitter's one worker pool of the process",
        ["Praline.Engine.Physics.PhysicsWorkers.niceness"] = "the priority of Jitter's one worker pool of the process",
        ["Praline.Engine.Physics.PhysicsWorkers.setting"] = "a visit to Jitter's one worker pool of the process",
        ["Praline.Engine.Physics.PhysicsWorkers.errand"] = "a visit to Jitter's one worker pool of the process",
        ["Praline.Engine.Physics.PhysicsWorkers.tasksStocked"] = "the tasks Jitter's one worker pool of the process holds",
        ["Praline.Engine.Core.Cloner.ComponentFields"] = "fields per type",
        ["Praline.Engine.Core.Cloner.RecordFields"] = "fields per type",
        ["Praline.Engine.Core.Cloner.HoldsReferences"] = "per type",
        ["Praline.Engine.Core.LifecycleMethodCache.Cache"] = "overridden methods per type",
        ["Praline.Game.Common.LogLine.buffer"] = "per thread: formatting scratch",
        ["Praline.Game.Sound.SoundBank.SharedBank"] = "clips synthesised once per process",
        ["Praline.Content.Templates.GuidePicture.background"] = "per thread: the renders this thread waits for",
        ["Praline.Content.Sprites.Art.Textures"] = "pictures drawn once per process",
        ["Praline.Engine.Meshes.MeshLibrary.Meshes"] = "meshes built once per process",
    };

    private static readonly Assembly[] Product =
    [
        typeof(EngineContext).Assembly, typeof(StageManager).Assembly, typeof(ContentRegistry).Assembly, typeof(AutoplayBot).Assembly,
    ];

    [Fact]
    public void MutableStatics_AreOnlyTheKnownCachesAndPerThreadScratch()
    {
        var found = Product.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(IsMutableState)
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}")
            .ToList();

        Assert.Empty(found.Except(Known.Keys));
        // A known field that went away leaves the list, so that it keeps telling the truth.
        Assert.Empty(Known.Keys.Except(found));
    }

    private static bool IsMutableState(FieldInfo f)
    {
        if (f.IsLiteral || f.Name.StartsWith("<>", StringComparison.Ordinal))
        {
            return false;
        }

        // A read-only field holding a collection that is filled as the program runs is state as well.
        return !f.IsInitOnly || (f.FieldType.IsGenericType && !f.FieldType.IsInterface && typeof(IEnumerable).IsAssignableFrom(f.FieldType))
            || (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(Lazy<>));
    }
}
