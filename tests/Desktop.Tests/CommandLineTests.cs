/*
 * Exercises the launcher through its command line and judges it by exit code, error text and the
 * files it leaves. Most tests call Program.Run inside the test process through the Run helper,
 * which captures both output streams; two start the built program under dotnet, so that a real
 * process exit and real pipes are covered. The codes expected here are 0 for a finished run, 1
 * when no window can be opened, and 2 for a bad option, script or save file. Files go into a
 * temporary folder that Dispose deletes.
 */
using Hearthlands;

namespace Hearthlands.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own and no
    /// save, log or script carries over from one to the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Hands back the error text with the code so that a failed assertion can show it. An exception
    /// that escapes Program.Run reaches the test and fails it, so the launcher has to turn mistakes
    /// into codes itself.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>The console the launcher writes to is opened by its first line, and every line reaches it whole.</summary>
    [Fact]
    public void TheConsoleOpensAtTheFirstLineAndKeepsEveryLine()
    {
        var inner = new StringWriter();
        int opened = 0;
        var console = new LateConsole(() =>
        {
            opened++;
            return inner;
        });
        // Flushing before anything is written must not open the console: the counter has to stay
        // at 0 here and reach exactly 1 after all the writes below.
        console.Flush();
        Assert.Equal(0, opened);
        // Mixes a single character, a string, a full line and an interpolated line, so a write
        // path that bypassed the inner writer would leave a gap in the expected text.
        console.Write('[');
        console.Write("one");
        console.WriteLine("]");
        console.WriteLine($"two {2}");
        console.Flush();
        Assert.Equal(1, opened);
        Assert.Equal($"[one]{Environment.NewLine}two 2{Environment.NewLine}", inner.ToString());
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var opt in new[] { "--data-dir", "--headless", "--real-time", "--frames", "--script", "--screenshot", "--export-save", "--import-save", "--width", "--height", "--help" })
            Assert.Contains(opt, output);
    }

    /// <summary>
    /// The first string of each row is the expected message; the remaining ones become the argument
    /// array. The second row therefore runs with "--frames" alone, and the third with "--frames"
    /// and "ten".
    /// </summary>
    [Theory]
    [InlineData("unknown option --fly", "--fly")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames takes a whole number", "--frames", "ten")]
    [InlineData("--width takes a size", "--width", "9")]
    [InlineData("unexpected argument extra", "extra")]
    public void BadOptionsExitWithTwoAndOneLine(string message, params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
        // The final line break is trimmed first, otherwise the split would yield an empty second
        // item and a correct one-line error would fail.
        Assert.Single(err.TrimEnd().Split('\n'));
    }

    [Fact]
    public void HeadlessRunForAFrameCountExitsCleanlyAndTakesAScreenshot()
    {
        var shot = Path.Combine(_dir, "last.png");
        var (code, _, err) = Run("--headless", "--frames", "120", "--data-dir", _dir, "--screenshot", shot, "--width", "270", "--height", "480");
        Assert.True(code == 0, err);
        Assert.True(File.Exists(shot));
        // The log belongs in the folder given by --data-dir, which here is the test's own folder.
        Assert.True(File.Exists(Path.Combine(_dir, "log.txt")));
    }

    [Theory]
    [InlineData("wait 0.1\ntapp 3 4\n", "line 2: unknown command tapp")]
    [InlineData("wait 0.1\n\ntap-on Canvas/Missing\n", "line 3: no element at Canvas/Missing")]
    public void ScriptMistakeExitsWithTwoNamingTheLine(string script, string message)
    {
        var file = Path.Combine(_dir, "play.txt");
        File.WriteAllText(file, script);
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--script", file);
        Assert.Equal(2, code);
        // Keeps just the lines with the launcher's prefix, so other error output is tolerated,
        // while the comparison with a one-item array still demands a single report.
        var errors = err.TrimEnd().Split('\n').Where(l => l.StartsWith("Hearthlands:")).ToArray();
        Assert.Equal(new[] { $"Hearthlands: {file} {message}" }, errors);
        // Stack frames printed by .NET begin with this text, so its absence shows that no trace
        // was written.
        Assert.DoesNotContain("   at ", err);
    }

    [Fact]
    public async Task ProcessReportsAFailingScriptStepOnceWithoutAStackTrace()
    {
        var file = Path.Combine(_dir, "play.txt");
        File.WriteAllText(file, "wait 0.1\ntap-on Canvas/Missing\n");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--headless", "--data-dir", _dir, "--script", file }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Error output is read in the background while standard output is drained. Reading one
        // pipe to its end first could hang both processes once the child filled the other.
        var errTask = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        var err = await errTask;
        await p.WaitForExitAsync(new CancellationTokenSource(60_000).Token);
        Assert.Equal(2, p.ExitCode);
        var lines = err.TrimEnd().Split('\n');
        // The report has to be the last line, though others may come before it; the next check
        // makes sure the element's path is not named a second time.
        Assert.Equal($"Hearthlands: {file} line 2: no element at Canvas/Missing", lines[^1]);
        Assert.Single(lines, l => l.Contains("Canvas/Missing"));
        Assert.DoesNotContain("   at ", err);
    }

    [Fact]
    public async Task TheExampleScriptOfTheDocsRunsOnAFreshGame()
    {
        var doc = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "command-line.md"));
        int example = doc.IndexOf("Example", StringComparison.Ordinal);
        // The 4 skips the three backticks and the line break, so a fence found at 100 gives a
        // script starting at 104. The example must therefore open with a bare fence, without a
        // language name, and the document must use plain \n line ends.
        int start = doc.IndexOf("```\n", example, StringComparison.Ordinal) + 4;
        var script = doc[start..doc.IndexOf("```", start, StringComparison.Ordinal)];
        var file = Path.Combine(_dir, "example.txt");
        File.WriteAllText(file, script);

        // As a reader would run it: its own program, from a folder of its own (the screenshot path is relative).
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = _dir };
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--headless", "--data-dir", Path.Combine(_dir, "data"), "--script", file })
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var errTask = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        var err = await errTask;
        await p.WaitForExitAsync(new CancellationTokenSource(60_000).Token);
        Assert.True(p.ExitCode == 0, err);
        // The script names its screenshot by a relative path, which resolves against the working
        // directory and not against the data folder beneath it.
        Assert.True(File.Exists(Path.Combine(_dir, "shots", "lands.png")));
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until one holds the solution file. The
        // root's Parent is null, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Hearthlands.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Hearthlands.sln not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void WindowWithoutADisplayIsAClearErrorNotACrash()
    {
        // On other systems the test returns at once and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // Setting null removes the variable. The change affects the whole test process, where
        // Program.Run also executes, so the finally block must put both old values back even when
        // an assertion throws.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            // Leaving out --headless is what makes this run ask for a window.
            var (code, _, err) = Run("--frames", "5", "--data-dir", _dir);
            Assert.Equal(1, code);
            Assert.Equal("Hearthlands: The game window could not be opened: no display (set DISPLAY, or run under Xvfb); --headless runs without a window",
                err.TrimEnd());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void UnreadableScriptExitsWithTwo()
    {
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--script", Path.Combine(_dir, "none.txt"));
        Assert.Equal(2, code);
        Assert.Contains("cannot read script", err);
    }

    [Hearth.Testing.LinuxTheory]
    [InlineData("/dev/zero", "it is a device, pipe or socket, not a file")]
    [InlineData("big", "it is larger than 16 MB, more than the game reads")]
    public void AScriptThatIsNoFileOrTooBigIsRefusedBeforeItIsRead(string what, string reason)
    {
        // "big" is only a marker, swapped below for the path of a generated file; the device path
        // is used as given. Reading /dev/zero never reaches an end, so the refusal has to come
        // before any read.
        string path = what;
        if (what == "big")
        {
            path = Path.Combine(_dir, "big.txt");
            using var fs = File.Create(path);
            // One byte over the limit: 16 × 1024 × 1024 + 1 = 16,777,217. Setting the length
            // avoids writing the content, and the stream closes at the end of this block, before
            // the game looks at the file.
            fs.SetLength(16L * 1024 * 1024 + 1);
        }

        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--script", path);
        Assert.Equal(2, code);
        Assert.Equal($"Hearthlands: cannot read script {path}: {reason}", err.TrimEnd());
    }

    [Fact]
    public void ScriptRunEndsWithItsScriptOrAtTheFrameLimit()
    {
        var file = Path.Combine(_dir, "play.txt");
        // The second wait is far longer than the first, so that the 60-frame limit can cut the
        // script short; stopping that way must still give code 0.
        File.WriteAllText(file, "wait 0.5\nwait 100\n");
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--script", file, "--frames", "60");
        Assert.True(code == 0, err);
    }

    [Fact]
    public void SaveGoesOutAndComesBackThroughTheCommandLine()
    {
        var first = Path.Combine(_dir, "first");
        var second = Path.Combine(_dir, "second");
        // The engine is disposed at the end of this block, before the export starts, so the export
        // has to find the value in the data folder and not in memory.
        using (new Hearth.Platform.Engine(new Hearth.Platform.EngineOptions { DataDir = first }))
        {
            BriskPlugin.Security.PlayerPrefsAES.SetString("SignDayNum", "3");
        }

        var file = Path.Combine(_dir, "save.json");
        var (code, _, err) = Run("--data-dir", first, "--export-save", file);
        Assert.True(code == 0, err);
        (code, _, err) = Run("--data-dir", second, "--import-save", file);
        Assert.True(code == 0, err);
        using (new Hearth.Platform.Engine(new Hearth.Platform.EngineOptions { DataDir = second }))
        {
            // The default is null, so a value lost on the way through the file shows up as a
            // mismatch with "3".
            Assert.Equal("3", BriskPlugin.Security.PlayerPrefsAES.GetString("SignDayNum", null));
        }

        // A save that is not valid JSON must give code 2 and one line of error, even on a folder
        // that already holds a good save.
        File.WriteAllText(file, "{ broken");
        (code, _, err) = Run("--data-dir", second, "--import-save", file);
        Assert.Equal(2, code);
        Assert.Single(err.TrimEnd().Split('\n'));
    }
}
