/*
 * Finds by reflection which lifecycle methods a component type overrides and packs the answer into
 * one flags value. Of serves it from a shared dictionary and runs Find on a miss; Find then calls
 * Check per method name, ORing each hit into one accumulator. A type overriding only Awake and
 * Update yields 1 | 16 = 17.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Praline.Engine.Core;

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
[Flags]
internal enum LifecycleMethods
{
    None = 0,
    Awake = 1,
    OnEnable = 2,
    Start = 4,
    FixedUpdate = 8,
    Update = 16,
    LateUpdate = 32,
    OnDisable = 64,
    OnDestroy = 128,
    Collision = 256,
    Trigger = 512,
}

/// <summary>Caches the overridden lifecycle methods of each component type.</summary>
internal static class LifecycleMethodCache
{
    private static readonly ConcurrentDictionary<Type, LifecycleMethods> Cache = new();

    /// <summary>
    /// Threads racing on a new type may each run Find; they compute equal values and one is kept.
    /// </summary>
    public static LifecycleMethods Of(Type type) => Cache.GetOrAdd(type, Find);

    private static LifecycleMethods Find(Type type)
    {
        var found = LifecycleMethods.None;
        Check(type, nameof(Component.Awake), LifecycleMethods.Awake, ref found);
        Check(type, nameof(Component.OnEnable), LifecycleMethods.OnEnable, ref found);
        Check(type, nameof(Component.OnDisable), LifecycleMethods.OnDisable, ref found);
        Check(type, nameof(Component.OnDestroy), LifecycleMethods.OnDestroy, ref found);
        Check(type, nameof(Behaviour.Start), LifecycleMethods.Start, ref found);
        Check(type, nameof(Behaviour.FixedUpdate), LifecycleMethods.FixedUpdate, ref found);
        Check(type, nameof(Behaviour.Update), LifecycleMethods.Update, ref found);
        Check(type, nameof(Behaviour.LateUpdate), LifecycleMethods.LateUpdate, ref found);
        // Enter and exit share a flag, so Collision means at least one is overridden.
        Check(type, nameof(Behaviour.OnCollisionEnter), LifecycleMethods.Collision, ref found);
        Check(type, nameof(Behaviour.OnCollisionExit), LifecycleMethods.Collision, ref found);
        Check(type, nameof(Behaviour.OnTriggerEnter), LifecycleMethods.Trigger, ref found);
        Check(type, nameof(Behaviour.OnTriggerExit), LifecycleMethods.Trigger, ref found);
        return found;
    }

    private static void Check(Type type, string method, LifecycleMethods flag, ref LifecycleMethods found)
    {
        // Lookup sees one level at a time, so climbing picks up overrides inherited from
        // intermediate classes.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A method that merely reuses the name is its own base definition, so it doesn't
            // count.
            if (m is not null && m.GetBaseDefinition() != m)
            {
                found |= flag;
                return;
            }
        }
    }
}
