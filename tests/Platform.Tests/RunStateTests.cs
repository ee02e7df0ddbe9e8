/*
 * Checks that Engine.Current, RunState and Layers follow the flow of execution and are not shared
 * by the whole process. One test runs two engines in parallel tasks, another passes an engine from
 * one flow to the next, and the last replaces and removes a single piece of state. Each engine has
 * its own temporary folder, which is deleted only after the engine is disposed.
 */
namespace Hearth.Platform.Tests;

/// <summary>Engines side by side in one process: each flow of work has its own current engine and its own run's state.</summary>
public sealed class RunStateTests
{
    private sealed class Counter
    {
        public int Value;
    }

    private static Engine NewEngine(List<string> dirs)
    {
        var dir = Directory.CreateTempSubdirectory("hearth-run-").FullName;
        dirs.Add(dir);
        return new Engine(new EngineOptions { DataDir = dir });
    }

    private static void Delete(List<string> dirs)
    {
        foreach (var d in dirs) Directory.Delete(d, true);
    }

    [Fact]
    public async Task EnginesOnFlowsRunningAtOnceEachSeeOnlyTheirOwn()
    {
        // Both folders are made before the tasks start, so the list is only read while two threads
        // use it.
        var dirs = new List<string> { Directory.CreateTempSubdirectory("hearth-run-").FullName, Directory.CreateTempSubdirectory("hearth-run-").FullName };
        // Each task meets the other twice, after creating its engine and after its loop, so both
        // engines exist during all of the checks in between.
        using var together = new Barrier(2);
        Engine Run(int n)
        {
            var e = new Engine(new EngineOptions { DataDir = dirs[n - 1] });
            // Both engines are alive before either looks at what is current.
            together.SignalAndWait();
            for (int i = 0; i < 20; i++)
            {
                e.Step();
                Assert.Same(e, Engine.Current);
                // Adds 1 per round in the first run and 2 in the second, so 20 rounds give 20 and
                // 40. A shared counter would end up with neither.
                RunState.Of<Counter>().Value += n;
                Layers.Define("Run" + n);
            }

            together.SignalAndWait();
            return e;
        }

        var engines = await Task.WhenAll(Task.Run(() => Run(1)), Task.Run(() => Run(2)));
        try
        {
            Assert.Equal(20, engines[0].RunState.Get<Counter>().Value);
            Assert.Equal(40, engines[1].RunState.Get<Counter>().Value);
            // Neither flow made an engine current here.
            Assert.Null(Engine.Current);
            engines[0].MakeCurrent();
            // With the first engine current, the other run's layer is unknown and gives -1, while
            // its own has a number from 8 up.
            Assert.Equal(-1, Layers.NameToLayer("Run2"));
            Assert.True(Layers.NameToLayer("Run1") >= 8);
        }
        finally
        {
            foreach (var e in engines) e.Dispose();
            Delete(dirs);
        }
    }

    [Fact]
    public async Task AnEngineMadeInAnotherFlowBecomesCurrentWhenSteppedOrMadeCurrent()
    {
        var dirs = new List<string>();
        // The engine becomes current inside the task only; that does not flow back to the caller,
        // so Current is still null here.
        var shared = await Task.Run(() => NewEngine(dirs));
        try
        {
            Assert.Null(Engine.Current);
            shared.Step();
            Assert.Same(shared, Engine.Current);

            var mine = NewEngine(dirs);
            Assert.Same(mine, Engine.Current);
            shared.MakeCurrent();
            Assert.Same(shared, Engine.Current);

            // Disposing an engine gives the flow back the one it had before.
            mine.Dispose();
            Assert.Same(shared, Engine.Current);
            // A disposed engine must not become current again.
            Assert.Throws<ObjectDisposedException>(mine.MakeCurrent);
        }
        finally
        {
            shared.Dispose();
            Delete(dirs);
        }

        // Disposing the last engine leaves the flow with none.
        Assert.Null(Engine.Current);
    }

    [Fact]
    public void ThePiecesOfARunAreMadeOnceReplacedAndTakenAwayOnlyByTheirOwner()
    {
        var dirs = new List<string>();
        using (var e = NewEngine(dirs))
        {
            var state = e.RunState;
            Assert.Null(state.Find<Counter>());
            var first = state.Get<Counter>();
            Assert.Same(first, state.Get<Counter>());
            Assert.Same(first, RunState.Of<Counter>());

            var second = new Counter();
            state.Set(second);
            // Has no effect, because "second" has taken the place of "first". An old owner
            // cleaning up late cannot take away its successor's state.
            state.Remove(first);
            Assert.Same(second, state.Find<Counter>());
            state.Remove(second);
            Assert.Null(state.Find<Counter>());
        }

        // With no engine running, nothing keeps what is written.
        RunState.Of<Counter>().Value = 5;
        Assert.Equal(0, RunState.Of<Counter>().Value);
        Delete(dirs);
    }
}
