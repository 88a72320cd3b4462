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
        Assert.Contains(found, a => a.GetName().Name == "Jitter2");
        Assert.DoesNotContain(found, a => a.GetName().Name is "System.Private.CoreLib" or "System.Runtime" or "netstandard"
            || a.GetName().Name!.StartsWith("Microsoft.", StringComparison.Ordinal));
        Assert.Equal(found.Count, found.Distinct().Count());
    }

    public static TheoryData<Type, int> Types => new()
    {
        // Its constructor and the plain and static methods: not the generic method, not the native call.
        { typeof(Mixed), 3 },
        // A class closing a generic base: its own constructor and method.
        { typeof(Closed), 2 },
        // Nothing to compile without type arguments, nor on an interface.
        { typeof(Open<>), 0 },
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
    public void IsNeededFor_AnAssemblyCompiledAsItRuns()
    {
        // The test build is not compiled ahead of time; the framework is.
        Assert.True(CodeWarmUp.IsNeededFor(typeof(CodeWarmUp).Assembly));
        Assert.False(CodeWarmUp.IsNeededFor(typeof(object).Assembly));
    }

    private interface IShape
    {
        int Corners();
    }

    private sealed class Mixed
    {
        private int n;

        public int Plain() => ++n;

        public static int Static(int x) => x * 2;

        public T Generic<T>(T x) => x;

        [DllImport("libc", EntryPoint = "getpid")]
        public static extern int NativeCall();
    }

    private class Open<T>
    {
        public T? Value { get; set; }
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
