using System.Reflection;
using System.Runtime.CompilerServices;

namespace Praline.Engine.Loop;

/// <summary>
/// Compiles an app's own code, and that of the libraries it carries, on low-priority background
/// threads while its first screens are up, so that the frames that first run a piece of code (the
/// game's first pattern built, a stage's first frame, the collection first opened) do not wait for
/// the JIT.
/// </summary>
/// <remarks>
/// <para>
/// A build compiled as it runs (<c>dotnet run</c>, <c>dotnet build</c>) compiles each method on its
/// first call. Most of the game's methods are first called in the middle of play: the frame in which
/// the first start scene builds its pattern took 41-59 ms in a window, and half of the main thread's
/// samples in it were the JIT. <see cref="Start"/> asks the runtime to compile every method of the
/// assemblies the app references, other than the framework's (which ship compiled ahead of time),
/// with <see cref="RuntimeHelpers.PrepareMethod(RuntimeMethodHandle)"/>: the first tier's code, the
/// same a first call would have made, so tiered compilation carries on as before.
/// </para>
/// <para>
/// Generic code is compiled in the form shared by its instantiations over reference types. Code
/// over value types is never shared, and the framework ships it compiled only over its own types:
/// once every type has been through, the last thread compiles the instantiations over value types
/// that the methods call, directly or through that code, with the default comparers of those value
/// types (<see cref="ValueInstantiations"/>; about 4,000 methods in the game). Left out: abstract
/// methods, methods the runtime implements itself, and the instantiations only reflection or a
/// virtual call reaches. A native call gets its marshalling stub, which the runtime would otherwise
/// compile, fully optimised, in the frame of its first call. A method that cannot be compiled this
/// way is skipped; its first call compiles it as ever. A publish for a runtime is compiled ahead of
/// time and needs none of this (<see cref="IsNeededFor"/>).
/// </para>
/// <para>
/// PrepareMethod passes over a method that implements an interface and that no class can
/// override (every method of an iterator, an interface's method in a sealed class) until its entry
/// point has been asked for, with no error: such methods were all still compiled by their first
/// call, in the middle of play. The warm-up asks for it first.
/// </para>
/// </remarks>
public static class CodeWarmUp
{
    /// <summary>At most this many threads compile at once: the rest of the cores stay with the loading and the rasteriser.</summary>
    public const int MaxThreads = 3;

    /// <summary>
    /// True unless <paramref name="root"/> was compiled ahead of time (a publish for a runtime), where
    /// the methods have machine code already.
    /// </summary>
    public static bool IsNeededFor(Assembly root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return !IsReadyToRun(root);
    }

    /// <summary>
    /// Starts compiling on background threads and returns at once; the task ends when every method
    /// has been tried, with the number compiled.
    /// </summary>
    public static Task<int> Start(Assembly root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var threads = Math.Clamp(Environment.ProcessorCount / 4, 1, MaxThreads);
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);

        // Loading the assemblies and listing their types is work too: the first thread does it, the
        // others wait for it, and the caller (the start-up) does none of it.
        var listed = new Lazy<List<Type>>(() => [.. Collect(root).SelectMany(TypesOf)], LazyThreadSafetyMode.ExecutionAndPublication);

        var next = -1;
        var compiled = 0;
        var running = threads;
        for (var t = 0; t < threads; t++)
        {
            var thread = new Thread(() =>
            {
                var mine = 0;
                var types = listed.Value;
                int i;
                while ((i = Interlocked.Increment(ref next)) < types.Count)
                {
                    mine += Compile(types[i]);
                }

                Interlocked.Add(ref compiled, mine);
                if (Interlocked.Decrement(ref running) == 0)
                {
                    // The last thread to finish its share goes on with the code over value types.
                    done.SetResult(compiled + CompileValueInstantiations(types));
                }
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.Lowest,
                Name = "Code warm-up",
            };
            thread.Start();
        }

        return done.Task;
    }

    /// <summary>
    /// <paramref name="root"/> and every assembly it references, directly or not, other than the
    /// framework's; in the order they are reached, so the app's own code comes first.
    /// </summary>
    public static List<Assembly> Collect(Assembly root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var found = new List<Assembly>();
        var queue = new Queue<Assembly>();
        queue.Enqueue(root);
        seen.Add(root.GetName().Name ?? string.Empty);
        while (queue.TryDequeue(out var a))
        {
            found.Add(a);
            foreach (var name in a.GetReferencedAssemblies())
            {
                if (name.Name is not { } n || IsFramework(n) || !seen.Add(n))
                {
                    continue;
                }

                try
                {
                    queue.Enqueue(Assembly.Load(name));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // Referenced but not shipped (a platform's optional part): nothing to compile.
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Compiles the methods and constructors <paramref name="type"/> declares, its static
    /// constructor among them (compiled, not run); returns how many. Generic code is compiled in its
    /// shared form, the one every instantiation over reference types runs: with each type parameter
    /// taken as its base-class constraint, or <see cref="object"/>. Type parameters that must be
    /// value types, or that are bound by an interface, leave their code to its first call.
    /// </summary>
    public static int Compile(Type type)
    {
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        if (type.IsInterface)
        {
            return 0;
        }

        var typeArguments = Type.EmptyTypes;
        if (type.IsGenericTypeDefinition)
        {
            if (SharedArguments(type.GetGenericArguments()) is not { } shared)
            {
                return 0;
            }

            try
            {
                type = type.MakeGenericType(shared);
                typeArguments = shared;
            }
            catch (ArgumentException)
            {
                return 0;
            }
        }
        else if (type.ContainsGenericParameters)
        {
            return 0;
        }

        var n = 0;
        MethodBase[] methods;
        try
        {
            methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)];
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException)
        {
            return 0;
        }

        foreach (var m in methods)
        {
            if (m.IsAbstract
                || (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
            {
                continue;
            }

            var methodArguments = Type.EmptyTypes;
            if (m.IsGenericMethodDefinition)
            {
                if (SharedArguments(m.GetGenericArguments()) is not { } shared)
                {
                    continue;
                }

                methodArguments = shared;
            }

            try
            {
                if (typeArguments.Length + methodArguments.Length == 0)
                {
                    Prepare(m);
                }
                else
                {
                    if (methodArguments.Length == 0)
                    {
                        AskEntryPoint(m);
                    }

                    RuntimeHelpers.PrepareMethod(m.MethodHandle, [.. typeArguments.Select(t => t.TypeHandle), .. methodArguments.Select(t => t.TypeHandle)]);
                }

                n++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Cannot be compiled ahead of its first call (a type it needs does not load here, or
                // the shared form does not meet a constraint): that call compiles it, as ever.
            }
        }

        return n;
    }

    /// <summary>
    /// Compiles the generic code over value types that the methods of <paramref name="types"/> call,
    /// directly or through that code (<see cref="ValueInstantiations"/>); returns how many methods.
    /// </summary>
    public static int CompileValueInstantiations(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var n = 0;
        var initialised = new HashSet<Type>();
        var found = ValueInstantiations.ReachedFrom(RootsOf(types));
        found.AddRange(ValueInstantiations.ComparersFor(found));
        foreach (var m in found)
        {
            try
            {
                // Its static constructor is compiled too (not run), as a first use would compile it.
                if (m.DeclaringType is { } type && initialised.Add(type) && type.TypeInitializer is { } init)
                {
                    RuntimeHelpers.PrepareMethod(init.MethodHandle);
                    n++;
                }

                if (m is MethodInfo { IsGenericMethod: true } g)
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle, [.. (m.DeclaringType?.GenericTypeArguments ?? Type.EmptyTypes).Select(t => t.TypeHandle), .. g.GetGenericArguments().Select(t => t.TypeHandle)]);
                }
                else
                {
                    Prepare(m);
                }

                n++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Its first call compiles it, as ever.
            }
        }

        return n;
    }

    // An interface's method implemented by a method no class can override (every one of an
    // iterator's, a sealed class's) is passed over by PrepareMethod until something has asked for
    // its entry point: without this, each of them was still compiled by its first call.
    private static void Prepare(MethodBase m)
    {
        AskEntryPoint(m);
        RuntimeHelpers.PrepareMethod(m.MethodHandle);
    }

    private static void AskEntryPoint(MethodBase m)
    {
        if (!m.IsVirtual || !m.IsFinal)
        {
            return;
        }

        try
        {
            _ = m.MethodHandle.GetFunctionPointer();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // PrepareMethod passes it over as before; its first call compiles it.
        }
    }

    // The methods whose bodies name closed instantiations: those of the types that are not generic.
    private static IEnumerable<MethodBase> RootsOf(IEnumerable<Type> types)
    {
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var type in types)
        {
            if (type.IsInterface || type.ContainsGenericParameters)
            {
                continue;
            }

            MethodBase[] methods;
            try
            {
                methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)];
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException)
            {
                continue;
            }

            foreach (var m in methods)
            {
                if (!m.IsGenericMethodDefinition && !m.IsAbstract)
                {
                    yield return m;
                }
            }
        }
    }

    // A reference type for each generic parameter that the shared code serves, or none when one
    // must be a value type or is bound by an interface (object would not meet it).
    private static Type[]? SharedArguments(Type[] parameters)
    {
        var arguments = new Type[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if ((p.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
            {
                return null;
            }

            Type? baseClass = null;
            foreach (var c in p.GetGenericParameterConstraints())
            {
                if (c.IsInterface || c.ContainsGenericParameters)
                {
                    return null;
                }

                baseClass = c;
            }

            var chosen = baseClass ?? typeof(object);
            if ((p.GenericParameterAttributes & GenericParameterAttributes.DefaultConstructorConstraint) != 0
                && (chosen.IsAbstract || chosen.GetConstructor(Type.EmptyTypes) is null))
            {
                return null;
            }

            arguments[i] = chosen;
        }

        return arguments;
    }

    private static IEnumerable<Type> TypesOf(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static bool IsFramework(string name) =>
        name is "mscorlib" or "netstandard" or "System" || name.StartsWith("System.", StringComparison.Ordinal)
        || name.StartsWith("Microsoft.", StringComparison.Ordinal);

    // An assembly compiled ahead of time carries a managed native header in its CLI header.
    private static bool IsReadyToRun(Assembly a)
    {
        if (string.IsNullOrEmpty(a.Location))
        {
            return true;
        }

        try
        {
            using var file = File.OpenRead(a.Location);
            using var pe = new System.Reflection.PortableExecutable.PEReader(file);
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
        }
    }
}
