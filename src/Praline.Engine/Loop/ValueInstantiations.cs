using System.Reflection;
using System.Reflection.Emit;

namespace Praline.Engine.Loop;

/// <summary>
/// Finds the generic code over value types that an app's methods call: <c>List&lt;Vector3&gt;.Add</c>,
/// a <c>Dictionary</c> keyed by a struct of the app's, a sort over a span of structs. The framework
/// ships its own generic code compiled ahead only over its own types, and code over a value type is
/// never shared with another instantiation, so each of these is compiled in the frame that first
/// calls it: most of what was left of the first pattern's build frames, 11-13 ms of JIT in each.
/// </summary>
/// <remarks>
/// The method bodies' instructions are read for the methods they call, make delegates of or name in
/// a token (<c>call</c>, <c>callvirt</c>, <c>newobj</c>, <c>ldftn</c>, <c>ldvirtftn</c>,
/// <c>ldtoken</c>). A call to a closed instantiation with a value type among its type arguments is
/// kept, and its own body is read in turn, with its type arguments in place of the parameters, so
/// <c>List&lt;T&gt;.Add</c> brings <c>AddWithResize</c>, <c>Grow</c> and the rest. Code that is
/// shared over reference types is left to <see cref="CodeWarmUp.Compile(Type)"/>; generic methods of
/// the app's own are read in that shared form and contribute nothing here. Calls through an
/// interface or a virtual slot reach only the declared method: what the runtime dispatches to is not
/// followed.
/// </remarks>
internal static class ValueInstantiations
{
    /// <summary>At most this many methods are found: a guard against a generic call graph that keeps growing (a type argument that nests itself deeper with each call).</summary>
    public const int Most = 20000;

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

#pragma warning disable CA1810 // The tables are filled from the opcode fields, which needs a loop.
    static ValueInstantiations()
#pragma warning restore CA1810
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op)
            {
                continue;
            }

            var value = (ushort)op.Value;
            if (op.Size == 1)
            {
                OneByte[value] = op;
            }
            else if ((value >> 8) == 0xFE)
            {
                TwoByte[value & 0xFF] = op;
            }
        }
    }

    /// <summary>
    /// The closed instantiations over value types that <paramref name="roots"/> reach, directly or
    /// through one another, each once, in the order found (at most <see cref="Most"/>).
    /// </summary>
    public static List<MethodBase> ReachedFrom(IEnumerable<MethodBase> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var found = new List<MethodBase>();
        var seen = new HashSet<MethodBase>();
        var queue = new Queue<MethodBase>();
        foreach (var root in roots)
        {
            Read(root, found, seen, queue);
        }

        while (found.Count < Most && queue.TryDequeue(out var m))
        {
            Read(m, found, seen, queue);
        }

        if (found.Count > Most)
        {
            found.RemoveRange(Most, found.Count - Most);
        }

        return found;
    }

    /// <summary>
    /// The methods of the default comparers (<see cref="EqualityComparer{T}.Default"/>,
    /// <see cref="Comparer{T}.Default"/>) of the value types among the type arguments of
    /// <paramref name="methods"/>: a dictionary, a set or a sort over a struct compares through
    /// them, and the runtime picks their class by reflection, where no instruction names it. Asks
    /// for each default, which makes it (the framework's own code, nothing of the app's runs).
    /// </summary>
    public static List<MethodBase> ComparersFor(IEnumerable<MethodBase> methods)
    {
        ArgumentNullException.ThrowIfNull(methods);
        var valueTypes = new HashSet<Type>();
        foreach (var m in methods)
        {
            foreach (var a in (IEnumerable<Type>)[.. m.DeclaringType?.GenericTypeArguments ?? [], .. m is MethodInfo { IsGenericMethod: true } g ? g.GetGenericArguments() : []])
            {
                if (a.IsValueType && !a.ContainsGenericParameters && !a.IsByRefLike)
                {
                    valueTypes.Add(a);
                }
            }
        }

        var comparers = new List<MethodBase>();
        foreach (var t in valueTypes)
        {
            foreach (var kind in (Type[])[typeof(EqualityComparer<>), typeof(Comparer<>)])
            {
                try
                {
                    if (kind.MakeGenericType(t).GetProperty("Default")?.GetValue(null) is { } comparer)
                    {
                        comparers.AddRange(DeclaredMethods(comparer.GetType()).Where(IsValueInstantiation));
                    }
                }
                catch (Exception e) when (e is ArgumentException or TargetInvocationException or NotSupportedException or TypeLoadException)
                {
                    // A type the comparers cannot be made for: its first comparison makes them.
                }
            }
        }

        return comparers;
    }

    /// <summary>True for a method whose code is made for a value type among its closed type arguments.</summary>
    public static bool IsValueInstantiation(MethodBase m)
    {
        if (m.ContainsGenericParameters || m.IsAbstract)
        {
            return false;
        }

        var type = m.DeclaringType;
        if (type is { IsConstructedGenericType: true } && type.GenericTypeArguments.Any(static a => a.IsValueType))
        {
            return true;
        }

        return m is MethodInfo { IsGenericMethod: true } mi && mi.GetGenericArguments().Any(static a => a.IsValueType);
    }

    // Reads one body for the methods it calls; those made for value types join the queue.
    private static void Read(MethodBase method, List<MethodBase> found, HashSet<MethodBase> seen, Queue<MethodBase> queue)
    {
        if (method.ContainsGenericParameters)
        {
            return;
        }

        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or FileNotFoundException)
        {
            return;
        }

        if (il is null)
        {
            return;
        }

        var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = method is MethodInfo { IsGenericMethod: true } g ? g.GetGenericArguments() : null;
        var module = method.Module;
        var i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE && i + 1 < il.Length)
            {
                op = TwoByte[il[i + 1]];
                i += 2;
            }
            else
            {
                op = OneByte[il[i]];
                i++;
            }

            var operand = op.OperandType;
            if ((operand is OperandType.InlineMethod or OperandType.InlineTok) && i + 4 <= il.Length)
            {
                var token = BitConverter.ToInt32(il, i);
                if (Resolve(module, token, typeArguments, methodArguments) is { } callee && IsValueInstantiation(callee) && seen.Add(callee))
                {
                    found.Add(callee);
                    queue.Enqueue(callee);
                }
            }

            i += OperandSize(operand, il, i);
        }
    }

    private static IEnumerable<MethodBase> DeclaredMethods(Type type)
    {
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        try
        {
            return [.. type.GetMethods(Declared).Where(static m => !m.IsGenericMethodDefinition), .. type.GetConstructors(Declared)];
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or NotSupportedException)
        {
            return [];
        }
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try
        {
            return module.ResolveMember(token, typeArguments, methodArguments) as MethodBase;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or FileNotFoundException or FileLoadException or MissingMemberException)
        {
            return null;
        }
    }

    private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + (4 * BitConverter.ToInt32(il, at)) : il.Length,
        _ => 4,
    };
}
