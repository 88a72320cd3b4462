using System.Reflection;
using System.Runtime.CompilerServices;
using Praline.Engine.Physics;
using Praline.Engine.Physics.Internal;

namespace Praline.Benchmarks;

/// <summary>
/// Where a physics world keeps its managed storage: every array reachable from its Jitter world, from
/// the stock of spare stores the layer keeps for it and from the layer's own collections, summed by
/// the field that leads to it (collections of the base library are looked through). Two snapshots
/// show which stores grew, and which arrays are new (made in between and still held).
/// A diagnostic (<c>PROBE_HEAP</c>): it walks the whole graph by reflection.
/// </summary>
internal sealed class JitterHeapCensus
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private JitterHeapCensus()
    {
    }

    /// <summary>Array bytes by owning field, object counts by Jitter type, and the largest sets' counts.</summary>
    public Dictionary<string, long> Sizes { get; } = [];

    /// <summary>Every array seen, with the field that leads to it and its bytes.</summary>
    public Dictionary<object, (string Key, long Bytes)> Arrays { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>A snapshot of <paramref name="world"/>'s storage (between steps).</summary>
    public static JitterHeapCensus Take(PhysicsWorld world)
    {
        var census = new JitterHeapCensus();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<(object Value, string Key)>();
        foreach (var field in typeof(PhysicsWorld).GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            if (field.GetValue(world) is not { } value)
            {
                continue;
            }

            if (field.Name == "world")
            {
                stack.Push((value, "World"));
            }
            else if (field.Name is "stores" or "pairFloor")
            {
                foreach (var inner in value.GetType().GetFields(Fields))
                {
                    if (inner.GetValue(value) is { } v && !v.GetType().IsPrimitive)
                    {
                        stack.Push((v, $"{field.Name}.{inner.Name}"));
                    }
                }
            }
            else if (field.FieldType.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true)
            {
                stack.Push((value, "layer." + field.Name));
            }
        }

        while (stack.Count > 0)
        {
            var (value, key) = stack.Pop();
            if (!seen.Add(value))
            {
                continue;
            }

            var type = value.GetType();
            if (value is Delegate or Type or string or Thread || (type.Namespace?.StartsWith("Praline", StringComparison.Ordinal) == true && !key.StartsWith("pairFloor", StringComparison.Ordinal)))
            {
                continue;
            }

            if (value is Array array)
            {
                var element = type.GetElementType()!;
                var bytes = array.LongLength * (element.IsValueType ? RuntimeHelpers.SizeOf(element.TypeHandle) : IntPtr.Size);
                census.Add(key, bytes);
                census.Arrays[value] = (key, bytes);
                if (!element.IsPrimitive)
                {
                    foreach (var item in array)
                    {
                        if (item is not null && !item.GetType().IsPrimitive)
                        {
                            stack.Push((item, key));
                        }
                    }
                }

                continue;
            }

            var jitterOwned = JitterStores.IsLibraryClass(type);
            if (jitterOwned)
            {
                census.Add("objects " + type.Name, 1);
                foreach (var name in (string[])["InternalContacts", "InternalConnections", "InternalBodies"])
                {
                    if (type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(value) is { } set)
                    {
                        var count = (int)set.GetType().GetProperty("Count")!.GetValue(set)!;
                        census.Sizes[$"largest {type.Name}.{name}"] = Math.Max(census.Sizes.GetValueOrDefault($"largest {type.Name}.{name}"), count);
                    }
                }
            }

            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(Fields))
                {
                    if (!field.FieldType.IsPrimitive && !field.FieldType.IsPointer && field.GetValue(value) is { } child && !child.GetType().IsPrimitive)
                    {
                        stack.Push((child, jitterOwned ? $"{type.Name}.{field.Name}" : key));
                    }
                }
            }
        }

        return census;
    }

    /// <summary>Prints what grew or shrank from <paramref name="before"/> to <paramref name="after"/>, and the arrays made in between.</summary>
    public static void PrintChange(JitterHeapCensus before, JitterHeapCensus after)
    {
        foreach (var key in before.Sizes.Keys.Union(after.Sizes.Keys).Order(StringComparer.Ordinal))
        {
            var change = after.Sizes.GetValueOrDefault(key) - before.Sizes.GetValueOrDefault(key);
            if (change != 0 || key.StartsWith("largest", StringComparison.Ordinal))
            {
                Console.WriteLine($"    heap {change,+10:+#;-#;0}  {key} (now {after.Sizes.GetValueOrDefault(key)})");
            }
        }

        var made = new Dictionary<string, (int Count, long Bytes)>();
        foreach (var (array, (key, bytes)) in after.Arrays)
        {
            if (!before.Arrays.ContainsKey(array))
            {
                var name = $"{key} {array.GetType().Name}";
                var (n, b) = made.GetValueOrDefault(name);
                made[name] = (n + 1, b + bytes);
            }
        }

        foreach (var (name, (n, b)) in made.OrderByDescending(p => p.Value.Bytes))
        {
            Console.WriteLine($"    new  {b,10} B in {n,4} arrays  {name}");
        }
    }

    private void Add(string key, long n) => Sizes[key] = Sizes.GetValueOrDefault(key) + n;
}
