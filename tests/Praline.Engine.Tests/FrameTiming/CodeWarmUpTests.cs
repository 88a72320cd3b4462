using System.Collections;
using System.Reflection;
using System.Runtime;
using System.Runtime.InteropServices;
using Praline.Engine.Loop;

namespace Praline.Engine.Tests.FrameTiming;

public sealed class CodeWarmUpTests
{
    [Fact]
    public void Collect_TakesTheRootAndWhatItCarries_NotTheFramework()
    {
        var found = CodeWarmUp.Collect(typeof(CodeWarmUpTests).Assembly);

        Assert.Same(typeof(CodeWarmUpTests).Assembly, found[0]);
        Assert.Contains(typeof(CodeWarmUp).Assembly, found);
        // Every library the engine carries (the physics among them).
        var carried = typeof(CodeWarmUp).Assembly.GetReferencedAssemblies().Select(n => n.Name!)
            .Where(n => !n.StartsWith("System", StringComparison.Ordinal) && !n.StartsWith("Microsoft.", StringComparison.Ordinal) && n != "netstandard");
        Assert.NotEmpty(carried);
        Assert.All(carried, n => Assert.Contains(found, a => a.GetName().Name == n));
        Assert.DoesNotContain(found, a => a.GetName().Name is "System.Private.CoreLib" or "System.Runtime" or "netstandard"
            || a.GetName().Name!.StartsWith("Microsoft.", StringComparison.Ordinal));
        Assert.Equal(found.Count, found.Distinct().Count());
    }

    public static TheoryData<Type, int> Types => new()
    {
        // Its two constructors (the static one compiled, not run), the plain and static methods, the
        // shared form of the generic methods over reference types and the native call's stub; not
        // the generic methods that need a value type or an interface.
        { typeof(Mixed), 7 },
        // A class closing a generic base: its own constructor and method.
        { typeof(Closed), 2 },
        // A generic type in its shared form: constructor, getter and setter; none for one whose
        // parameter must be a value type; nothing on an interface.
        { typeof(Open<>), 3 },
        { typeof(OfValues<>), 0 },
        { typeof(IShape), 0 },
        // An abstract class's constructor and its concrete method, not its abstract one.
        { typeof(Base), 2 },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void Compile_CompilesEveryMethodWithABodyOfItsOwn_AndSkipsTheRest(Type type, int compiled)
    {
        Assert.Equal(compiled, CodeWarmUp.Compile(type));
    }

    [Fact]
    public async Task Start_CompilesTheAssembliesOnItsThreads_AndReportsHowMany()
    {
        var compiled = await CodeWarmUp.Start(typeof(CodeWarmUp).Assembly);

        // The engine alone declares thousands of methods; a filter that let none through would show here.
        Assert.True(compiled > 1000, $"only {compiled} methods compiled");
    }

    [Fact]
    public void Compile_LeavesNothingToTheFirstCall_OfMethodsNoClassCanOverride()
    {
        // An iterator's methods implement interfaces and are sealed: the runtime's PrepareMethod
        // passes those over unless asked for their entry point first.
        CodeWarmUp.Compile(typeof(Countdown));
        IEnumerator<int> e = new Countdown();

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        e.MoveNext();
        _ = e.Current;
        _ = ((IEnumerator)e).Current;
        e.Dispose();

        Assert.Equal(before, JitInfo.GetCompiledMethodCount(currentThread: true));
    }

    [Fact]
    public void ValueInstantiations_FollowTheCallsIntoGenericCodeOverValueTypes()
    {
        var roots = typeof(Tally).GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.Instance);

        var found = ValueInstantiations.ReachedFrom(roots);

        // What the method calls, over the struct, and what that code calls in turn.
        Assert.Contains(found, m => m.DeclaringType == typeof(List<Pixel>) && m.Name == "Add");
        Assert.Contains(found, m => m.DeclaringType == typeof(List<Pixel>) && m.Name == "AddWithResize");
        Assert.Contains(found, m => m.DeclaringType == typeof(Dictionary<Pixel, int>) && m.Name == "TryInsert");
        Assert.Contains(found, m => m is MethodInfo { IsGenericMethod: true } g && g.Name == "Twice" && g.GetGenericArguments()[0] == typeof(Pixel));
        // Code shared over reference types, and the generic method's open form, are not this pass's.
        Assert.DoesNotContain(found, m => m.DeclaringType == typeof(List<string>));
        Assert.All(found, m => Assert.False(m.ContainsGenericParameters));
        Assert.Equal(found.Count, found.Distinct().Count());
    }

    [Fact]
    public void CompileValueInstantiations_LeavesNothingToTheFirstCall()
    {
        // As the warm-up does: the app's own types, then what they call over value types.
        CodeWarmUp.Compile(typeof(Tally));
        CodeWarmUp.Compile(typeof(Pixel));
        CodeWarmUp.CompileValueInstantiations([typeof(Tally), typeof(Pixel)]);
        var tally = new Tally();

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var n = tally.Count(40);

        Assert.Equal(before, JitInfo.GetCompiledMethodCount(currentThread: true));
        Assert.Equal(40, n);
    }

    [Fact]
    public void IsNeededFor_AnAssemblyCompiledAsItRuns()
    {
        // The test build is not compiled ahead of time; the framework is.
        Assert.True(CodeWarmUp.IsNeededFor(typeof(CodeWarmUp).Assembly));
        Assert.False(CodeWarmUp.IsNeededFor(typeof(object).Assembly));
    }

    private readonly record struct Pixel(int X, int Y);

    private sealed class Tally
    {
        public int Count(int n)
        {
            var list = new List<Pixel>();
            var seen = new Dictionary<Pixel, int>();
            for (var i = 0; i < n; i++)
            {
                var p = Twice(new Pixel(i, -i));
                if (!list.Contains(p))
                {
                    // Through the comparer the runtime picks for the struct.
                    list.Add(p);
                }

                seen.TryAdd(p, i);
            }

            return list.Count == seen.Count ? list.Count : -1;
        }

        public List<string> Names() => ["a"];

        private static T Twice<T>(T x)
            where T : struct => x;
    }

    private sealed class Countdown : IEnumerator<int>
    {
        private int left = 3;

        int IEnumerator<int>.Current => left;

        object IEnumerator.Current => left;

        public bool MoveNext() => --left > 0;

        void IEnumerator.Reset() => left = 3;

        void IDisposable.Dispose()
        {
        }
    }

    private interface IShape
    {
        int Corners();
    }

    private sealed class Mixed
    {
        private static readonly int[] Table = [1, 2, 3];
        private int n;

        public int Plain() => ++n;

        public static int Static(int x) => x * Table[1];

        public T Generic<T>(T x) => x;

        public T Made<T>()
            where T : Base => null!;

        public T Valued<T>(T x)
            where T : struct => x;

        public int Shaped<T>(T x)
            where T : IShape => x.Corners();

        [DllImport("libc", EntryPoint = "getpid")]
        public static extern int NativeCall();
    }

    private class Open<T>
    {
        public T? Value { get; set; }
    }

    private sealed class OfValues<T>
        where T : struct
    {
        public T Value { get; set; }
    }

    private sealed class Closed : Open<int>
    {
        public int Twice() => Value * 2;
    }

    private abstract class Base
    {
        public abstract int Sides();

        public int Double() => Sides() * 2;
    }
}
