/*
 * Proves that code warmed by `CodeWarmup.Compile` on another thread needs no compiling at its
 * first call, by comparing the runtime's per-thread count of compiled methods before and after
 * that call.
 */
using System.Runtime;

namespace ShellSiege.Platform.Tests.Core;

public class CodeWarmupTests
{
    /// <summary>
    /// Holds the flag outside `Counted`, since reading a static field of `Counted` itself would run
    /// its static constructor.
    /// </summary>
    private static class Initialised
    {
        public static bool Ran;
    }

    private sealed class Counted
    {
        static Counted() => Initialised.Ran = true;

        public static int Twice(int x) => 2 * x;
    }

    private abstract class Shape
    {
        public abstract float Area();
    }

    private sealed class Box<T>(T item)
    {
        public TOut Map<TOut>(Func<T, TOut> f) => f(item);
    }

    private interface IThing
    {
        void Do();
    }

    [Fact]
    public async Task Compiled_code_runs_without_compiling_on_the_caller_and_no_static_constructor_runs_early()
    {
        // Abstract, generic and interface types are passed over, not faulted on; so is every type of the engine.
        await Task.Run(() => CodeWarmup.Compile([typeof(Counted), typeof(Shape), typeof(Box<>), typeof(IThing), .. typeof(Engine).Assembly.GetTypes()]));
        Assert.False(Initialised.Ran);

        // The count is per thread, so methods compiled by tests running alongside don't disturb
        // the difference.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int four = Counted.Twice(2);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(4, four);
        Assert.True(Initialised.Ran);
        Assert.Equal(0, compiled);
    }
}
