/*
 * Copies a node subtree in two passes. Instantiate calls CloneNodes to build bare nodes and
 * components, noting each source and its copy in one map; only then does CopyValue fill the
 * component fields, so a reference to a node built late in the walk still resolves. Attachment,
 * placement and activation follow, in that order. The map lives for one Instantiate call, while
 * the reflection results are cached per type in static concurrent dictionaries that calls on
 * different threads can share.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Praline.Engine.Core;

/// <summary>
/// Clones node hierarchies the way designers expect of templates: a fresh instance of every component
/// (its field initialisers run), then its designer data copied over.
/// </summary>
/// <remarks>
/// Copied: public instance fields and fields marked <see cref="SerializedAttribute"/>, never
/// <see cref="NonSerializedAttribute"/> ones, nor delegates and events. Arrays, lists, records of
/// <see cref="SerializableAttribute"/> types and <see cref="IDeepCloneable"/> data are deep-copied;
/// node and component references inside the cloned hierarchy point at the clone's; every other
/// reference (meshes, materials, outside nodes) is shared.
/// </remarks>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ComponentFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RecordFields = new();

    /// <summary>
    /// Given a component, clones its whole node with everything below, then returns the matching
    /// component of the clone. A null parent puts the clone in Scene.CurrentTarget.
    /// </summary>
    public static T Instantiate<T>(T original, Node? parent, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot clone destroyed '{original.Name}'.", nameof(original));
        }

        var sourceNode = original switch
        {
            Node n => n,
            Component c => c.Node,
            _ => throw new ArgumentException($"Cannot clone a {original.GetType().Name}.", nameof(original)),
        };

        var scene = parent?.Scene ?? Scene.CurrentTarget;
        // Keys compare by reference, so two records that are equal in value but separate in the
        // source stay separate in the clone.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var clone = CloneNodes(sourceNode, scene, map, pairs);
        // Only the root is renamed: "Rock" gives "Rock(Clone)", and cloning that gives
        // "Rock(Clone)(Clone)".
        clone.Name = sourceNode.Name + "(Clone)";

        foreach (var (from, to) in pairs)
        {
            foreach (var f in FieldsOf(from.GetType()))
            {
                // Writes the field directly, past any property setter: copying a Behaviour's
                // enabled flag this way does not call OnEnabledChanged.
                f.SetValue(to, CopyValue(f.GetValue(from), map));
            }
        }

        if (parent is not null)
        {
            clone.AttachRaw(parent);
        }

        // Placement comes after AttachRaw so that it is applied with the parent in place. When
        // null, the local values copied from the source stand.
        if (position is { } p)
        {
            clone.Position = p;
        }

        if (rotation is { } r)
        {
            clone.Rotation = r;
        }

        // Must precede the ActiveInHierarchy test: nodes were linked and their active flags set
        // raw. Activation comes last, so lifecycle code sees copied fields and the final
        // placement.
        clone.RecomputeActiveFlags();
        if (scene.IsRunning && clone.ActiveInHierarchy)
        {
            scene.Lifecycle.OnSubtreeActivated(clone);
        }

        return (T)map[original];
    }

    private static Node CloneNodes(Node source, Scene scene, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var node = new Node(source.Name, scene)
        {
            Layer = source.Layer,
        };
        node.SetActiveSelfRaw(source.ActiveSelf);
        node.SetLocalPositionAndRotation(source.LocalPosition, source.LocalRotation);
        node.LocalScale = source.LocalScale;
        map[source] = node;

        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot create a {c.GetType().Name}."));
            // Lifecycle calls are held back here because the component still has its initial field
            // values, not the source's.
            node.AttachComponent(copy, runLifecycle: false);
            map[c] = copy;
            pairs.Add((c, copy));
        }

        foreach (var child in source.Children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            var childClone = CloneNodes(child, scene, map, pairs);
            childClone.AttachRaw(node);
        }

        return node;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                // A miss means the target lies outside the cloned hierarchy or was skipped as
                // destroyed; the clone then keeps the source's reference.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate:
                // FieldsOf already drops delegate-typed fields; this catches delegates met as
                // elements or in object-typed fields. A list of three actions becomes a list of
                // three nulls.
                return null;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return value;
        }

        // Keeps sharing and ends cycles: two components holding the same list get one common copy.
        // This relies on the array, list and record cases below adding their copy to the map
        // before filling it.
        if (map.TryGetValue(value, out var seen))
        {
            return seen;
        }

        switch (value)
        {
            case IDeepCloneable dc:
            {
                var copy = dc.DeepClone();
                if (!type.IsValueType)
                {
                    map[value] = copy;
                }

                return copy;
            }

            case Array array:
            {
                var elem = type.GetElementType()!;
                var copy = Array.CreateInstance(elem, array.Length);
                map[value] = copy;
                // An int[] or Vector3[] is copied in one block; a string[] or an array of nodes
                // goes element by element, so references can be remapped.
                if (IsPlain(elem))
                {
                    Array.Copy(array, copy, array.Length);
                }
                else
                {
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(CopyValue(array.GetValue(i), map), i);
                    }
                }

                return copy;
            }

            // Matches List<T> itself only; a class derived from it falls through to the checks
            // below.
            case IList list when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                map[value] = copy;
                foreach (var item in list)
                {
                    copy.Add(CopyValue(item, map));
                }

                return copy;
            }
        }

        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !type.IsValueType)
        {
            // No constructor or field initialiser runs, so the type needs no parameterless
            // constructor, and fields left out by RecordFieldsOf start as null or zero.
            var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            foreach (var f in RecordFieldsOf(type))
            {
                f.SetValue(copy, CopyValue(f.GetValue(value), map));
            }

            return copy;
        }

        // Reached only by structs that hold references, which a plain copy would leave pointing
        // into the source. SetValue must work on the box, since writes to an unboxed struct would
        // be lost.
        if (type.IsValueType && type.IsDefined(typeof(SerializableAttribute), inherit: false) && !IsPlain(type))
        {
            var copy = value; // boxed copy
            foreach (var f in RecordFieldsOf(type))
            {
                f.SetValue(copy, CopyValue(f.GetValue(value), map));
            }

            return copy;
        }

        // Structs and shared assets (meshes, materials, textures) are taken as they are.
        return value;
    }

    private static bool IsPlain(Type t) => t.IsPrimitive || t.IsEnum || (t.IsValueType && !ContainsReferences(t));

    /// <summary>
    /// The runtime's check is a generic method, so a type known only at run time needs
    /// MakeGenericMethod and Invoke; the answer is cached per type.
    /// </summary>
    private static bool ContainsReferences(Type t) => HoldsReferences.GetOrAdd(t, static x =>
        (bool)typeof(System.Runtime.CompilerServices.RuntimeHelpers)
            .GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(x).Invoke(null, null)!);

    private static readonly ConcurrentDictionary<Type, bool> HoldsReferences = new();

    private static FieldInfo[] FieldsOf(Type type) => ComponentFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up the bases because GetFields omits a base class's private fields. Stopping at
        // Component and EngineObject leaves their own state, fresh in the clone, untouched.
        // Behaviour is included: its marked enabled field is copied, its unmarked routines list is
        // not.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsDesignerData(f))
                {
                    list.Add(f);
                }
            }
        }

        return [.. list];
    });

    private static bool IsDesignerData(FieldInfo f) =>
        (f.IsPublic || f.IsDefined(typeof(SerializedAttribute), false))
        && !f.IsDefined(typeof(NonSerializedAttribute), false)
        && !f.IsInitOnly
        && !typeof(Delegate).IsAssignableFrom(f.FieldType);

    // Records are copied whole (public, private and property backing fields alike).
    private static FieldInfo[] RecordFieldsOf(Type type) => RecordFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Unlike IsDesignerData, accepts readonly fields: get-only and init properties
                // store their values in them, and no constructor has run to set them.
                if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    list.Add(f);
                }
            }
        }

        return [.. list];
    });
}
