using System.Numerics;
using Hearth.Testing;

namespace Hearth.Platform.Tests;

public sealed class PageOpenerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-open-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The headless backend, saying it is a window: pages then go to the system's opener.</summary>
    private sealed class Windowed : IBackend
    {
        private readonly HeadlessBackend _inner = new();
        public string Name => "windowed";
        public bool IsHeadless => false;
        public Vector2 ScreenSize => _inner.ScreenSize;
        public float RenderScale { get => _inner.RenderScale; set => _inner.RenderScale = value; }
        public bool CloseRequested => false;
        public bool IsInBackground => false;
        public ITextMeasurer Text => _inner.Text;
        public IAudioOutput AudioOutput => _inner.AudioOutput;
        public void Attach(Engine engine) => _inner.Attach(engine);
        public float BeginFrame() => _inner.BeginFrame();
        public void PollInput(Input input) => _inner.PollInput(input);
        public void Render(DrawList frame) => _inner.Render(frame);
        public bool Capture(string path) => _inner.Capture(path);
        public void Dispose() => _inner.Dispose();
    }

    [LinuxFact]
    public void A_browser_that_says_a_lot_is_read_to_its_end_and_never_blocks()
    {
        // An opener that writes a megabyte to each of its outputs, then leaves a mark: a pipe nobody reads
        // fills at 64 KB and would stop it there for good.
        var bin = Path.Combine(_dir, "bin");
        Directory.CreateDirectory(bin);
        var mark = Path.Combine(_dir, "done");
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nhead -c 1000000 /dev/zero\nhead -c 1000000 /dev/zero >&2\necho \"$1\" > '{mark}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", bin + ":" + path);
        try
        {
            using var engine = new Engine(new EngineOptions { DataDir = Path.Combine(_dir, "data"), Backend = new Windowed() });
            Assert.True(engine.System.OpenUrl("https://example.org/page"));
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!(File.Exists(mark) && File.ReadAllText(mark).Length > 0) && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.Equal("https://example.org/page\n", File.ReadAllText(mark));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }
}
