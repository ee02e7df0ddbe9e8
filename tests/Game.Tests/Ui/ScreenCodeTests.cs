using System.Runtime.CompilerServices;
using Hearth.Platform;
using UI;

namespace Hearthlands.Tests.Ui;

public sealed class ScreenCodeTests
{
    [Fact]
    public async Task EveryScreenTypeCompilesAndInitialisesOnAWorkerThreadWithoutAnEngine()
    {
        // Compiling may run a type's static initialiser on the worker, which has no engine: one that reached for
        // the game (a singleton, the texts) would break its type for the rest of the run.
        var failed = await Task.Run(() =>
        {
            Assert.Null(Engine.Current);
            var list = CodeWarmUp.Prepare(ScreenCode.Types).ToList();
            foreach (var t in ScreenCode.Types.SelectMany(Nested).Where(t => !t.ContainsGenericParameters))
            {
                try
                {
                    RuntimeHelpers.RunClassConstructor(t.TypeHandle);
                }
                catch (TypeInitializationException e)
                {
                    list.Add($"{t.FullName}: {e.InnerException?.Message}");
                }
            }

            return list;
        });
        Assert.Empty(failed);
    }

    [Fact]
    public void CompilingRunsNoMethod()
    {
        Assert.Empty(CodeWarmUp.Prepare([typeof(Watched)]));
        Assert.False(Watched.Called);
        Assert.Equal(0, Watched.Made);
    }

    private static IEnumerable<Type> Nested(Type t) =>
        t.GetNestedTypes(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic).SelectMany(Nested).Prepend(t);

    // Every member, the lambda and the routine leave a mark if run.
    private sealed class Watched
    {
        public static bool Called;
        public static int Made;

        public Watched() => Made++;

        public int Count(Func<int, int> step)
        {
            Called = true;
            return step(Made);
        }

        public IEnumerable<int> Steps()
        {
            Called = true;
            yield return Count(x =>
            {
                Called = true;
                return x + 1;
            });
        }
    }
}
