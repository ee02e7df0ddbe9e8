using System.Globalization;
using Hearth.Platform;

namespace Hearthlands;

/// <summary>The options of one run, as read from the command line.</summary>
internal sealed class RunOptions
{
    public string? DataDir;
    public bool Headless;
    public bool RealTime;
    public long Frames = -1;
    public string? Script;
    public string? Screenshot;
    public string? ExportSave;
    public string? ImportSave;
    public int Width = 540;
    public int Height = 960;

    /// <summary>The window's size was asked for on the command line (it then wins over the remembered one).</summary>
    public bool SizeGiven;
    public bool Help;

    public const string Usage = """
        Usage: Hearthlands [options]

          --data-dir DIR       keep saves, logs and photos in DIR
                               (default: $XDG_DATA_HOME/Hearthlands or ~/.local/share/Hearthlands)
          --headless           run without a window (for scripts and tests)
          --real-time          with --headless: keep to the clock, 60 frames a second
          --frames N           quit normally after N frames
          --script FILE        play an input script (see docs/command-line.md)
          --screenshot FILE    save the last frame as a PNG file when the run ends
          --export-save FILE   write the saved game as readable JSON, then exit
          --import-save FILE   replace the saved game with an exported one, then exit
          --width N            window width in pixels (default 540)
          --height N           window height in pixels (default 960)
          --help               show this help
        """;

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a one-line reason on a bad one.</summary>
    public static RunOptions Parse(string[] args)
    {
        var o = new RunOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }

            int Size()
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 64 || n > 16384)
                    throw new ArgumentException($"{a} takes a size in pixels from 64 to 16384, not {v}");
                return n;
            }

            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--real-time":
                    o.RealTime = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    break;
                case "--frames":
                {
                    var v = Value();
                    if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 1)
                        throw new ArgumentException($"--frames takes a whole number of frames (1 or more), not {v}");
                    break;
                }
                case "--script":
                    o.Script = Value();
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    break;
                case "--export-save":
                    o.ExportSave = Value();
                    break;
                case "--import-save":
                    o.ImportSave = Value();
                    break;
                case "--width":
                    o.Width = Size();
                    o.SizeGiven = true;
                    break;
                case "--height":
                    o.Height = Size();
                    o.SizeGiven = true;
                    break;
                default:
                    throw new ArgumentException(a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument {a}");
            }
        }

        return o;
    }
}

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <summary>The game's name: the window title, the data folder's name and the name notifications show.</summary>
    public const string AppName = "Hearthlands";

    /// <summary>Nothing escapes as an unhandled exception, not even a failing log or a closed terminal at exit.</summary>
    public static int Main(string[] args)
    {
        try
        {
            return Run(args, new LateConsole(() => Console.Out), new LateConsole(() => Console.Error));
        }
        catch (Exception e)
        {
            try
            {
                Console.Error.WriteLine($"Hearthlands: {e.GetType().Name}: {Log.Clean(e.Message).ReplaceLineEndings(" ")}");
            }
            catch (Exception)
            {
                // Standard error is gone too: the exit code is all that is left to say it.
            }

            return ExitFailed;
        }
    }

    /// <summary>One run of the game. Problems end it with a one-line message and an exit code, never a stack trace.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        RunOptions o;
        try
        {
            o = RunOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            stderr.WriteLine($"Hearthlands: {e.Message} (see --help)");
            return ExitUsage;
        }

        if (o.Help)
        {
            stdout.WriteLine(RunOptions.Usage);
            return ExitOk;
        }

        IReadOnlyList<ScriptRunner.Command>? script = null;
        if (o.Script != null)
        {
            try
            {
                script = ScriptRunner.ParseFile(o.Script);
            }
            catch (ScriptException e)
            {
                stderr.WriteLine($"Hearthlands: {Log.Clean(e.Message)}");
                return ExitUsage;
            }
        }

        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(o.DataDir ?? SystemServices.DefaultDataDir(AppName));
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"Hearthlands: cannot use the data folder {o.DataDir}: {e.Message}");
            return ExitFailed;
        }

        // One writer per data folder: a second game, or an import while the game runs, would save over the other.
        using var folderLock = DataFolderLock.TryTake(dataDir);
        if (folderLock == null)
        {
            bool transfer = o.ExportSave != null || o.ImportSave != null;
            string verb = o.ImportSave != null ? "import a save" : "export the save";
            stderr.WriteLine(transfer
                ? $"Hearthlands: cannot {verb} while the game is running on {dataDir}; quit the game first"
                : $"Hearthlands: the game is already running on {dataDir}; only one game at a time can use a data folder");
            return ExitFailed;
        }

        if (o.ExportSave != null || o.ImportSave != null) return TransferSave(o, dataDir, folderLock, stdout, stderr);

        IBackend backend;
        try
        {
            backend = o.Headless ? new HeadlessBackend(o.Width, o.Height) { Paced = o.RealTime } : CreateWindowBackend(o);
        }
        catch (InvalidOperationException e)
        {
            stderr.WriteLine($"Hearthlands: {e.Message}; --headless runs without a window");
            return ExitFailed;
        }

        Engine? engine = null;
        int code;
        try
        {
            engine = new Engine(new EngineOptions { AppName = AppName, DataDir = dataDir, Backend = backend });
            if (folderLock.Warning != null) engine.Log.Warning(folderLock.Warning);
            engine.Log.Info($"Hearthlands starting ({backend.Name} {o.Width}×{o.Height}, data in {engine.DataDir})");
            if (!o.Headless) DisplayLoss.Watch(engine);
            GameBoot.Register(engine);
            if (!o.Headless) GameBoot.PaceForWindow(engine);
            if (engine.Scenes.Has(GameBoot.StartScene)) engine.Scenes.Load(GameBoot.StartScene);

            using (var signals = new QuitSignals(engine))
            {
                code = Play(engine, o, script, stderr);
                if (signals.Received is { } signal) engine.Log.Info($"Quitting on {signal}");
            }

            if (code == ExitOk && o.Screenshot != null && !Capture(engine, o.Screenshot))
            {
                stderr.WriteLine($"Hearthlands: cannot write screenshot {o.Screenshot}");
                code = ExitFailed;
            }
        }
        catch (Exception e)
        {
            if (engine != null) LogToFile(engine, $"The run failed: {e}");
            // A window that opened while the game started and could not open says so as plainly as one refused at once.
            stderr.WriteLine(backend is Hearth.Platform.Raylib.RaylibBackend { OpenFailed: true }
                ? $"Hearthlands: {Log.Clean(e.Message).ReplaceLineEndings(" ")}; --headless runs without a window"
                : $"Hearthlands: {e.GetType().Name}: {Log.Clean(e.Message).ReplaceLineEndings(" ")}");
            code = ExitFailed;
        }

        if (engine == null)
        {
            backend.Dispose();
            return code;
        }

        return Finish(engine, code, stderr);
    }

    /// <summary>
    /// The quit saves; a save that could not be written when the game ended (a full disk, a folder that became
    /// read-only) is a failed run, said in one line.
    /// </summary>
    private static int Finish(Engine engine, int code, TextWriter stderr)
    {
        try
        {
            RememberWindow(engine);
            engine.Dispose();
        }
        catch (Exception e)
        {
            stderr.WriteLine($"Hearthlands: the game did not end cleanly: {Log.Clean(e.Message).ReplaceLineEndings(" ")}");
            code = ExitFailed;
        }
        finally
        {
            DisplayLoss.Forget(engine);
        }

        if (engine.Prefs.WriteError is { } error)
        {
            stderr.WriteLine($"Hearthlands: the game could not be saved to {engine.Prefs.FilePath}: {Log.Clean(error).ReplaceLineEndings(" ")}");
            if (code == ExitOk) code = ExitFailed;
        }

        return code;
    }

    private static int Play(Engine engine, RunOptions o, IReadOnlyList<ScriptRunner.Command>? script, TextWriter stderr)
    {
        if (script != null)
        {
            var runner = new ScriptRunner(engine);
            if (o.Frames > 0) runner.Input.CanStep = () => engine.Time.FrameCount < o.Frames;
            try
            {
                runner.Run(script, o.Script!);
            }
            catch (ScriptException e)
            {
                LogToFile(engine, e.Message);
                stderr.WriteLine($"Hearthlands: {Log.Clean(e.Message)}");
                return ExitUsage;
            }

            // With a frame count the run lasts that long; otherwise it ends with the script.
            if (o.Frames > 0 && !engine.QuitRequested) engine.Run(o.Frames - engine.Time.FrameCount);
            return ExitOk;
        }

        engine.Run(o.Frames);
        return ExitOk;
    }

    /// <summary>Errors the run reports in one line go to the log file in full, not twice to the console.</summary>
    private static void LogToFile(Engine engine, string text)
    {
        var level = engine.Log.ConsoleLevel;
        engine.Log.ConsoleLevel = (LogLevel)int.MaxValue;
        try
        {
            engine.Log.Error(text);
        }
        finally
        {
            engine.Log.ConsoleLevel = level;
        }
    }

    private static bool Capture(Engine engine, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return engine.Backend.Capture(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Error($"Could not write screenshot {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Import, then export, on the data folder without starting the game (its modules would save over an import),
    /// holding the folder's lock, so a game cannot start on it meanwhile.
    /// </summary>
    private static int TransferSave(RunOptions o, string dataDir, DataFolderLock folderLock, TextWriter stdout, TextWriter stderr)
    {
        using var engine = new Engine(new EngineOptions { AppName = AppName, DataDir = dataDir, Backend = new HeadlessBackend(o.Width, o.Height) });
        if (folderLock.Warning != null) engine.Log.Warning(folderLock.Warning);
        if (o.ImportSave != null)
        {
            // A malformed file is bad input (exit 2) and changes nothing; a failed write is a failed run.
            var malformed = GameClient.SaveTransfer.Validate(o.ImportSave);
            var error = malformed ?? GameClient.SaveTransfer.Import(o.ImportSave);
            if (error != null)
            {
                LogToFile(engine, error);
                stderr.WriteLine($"Hearthlands: {Log.Clean(error).ReplaceLineEndings(" ")}");
                return malformed != null ? ExitUsage : ExitFailed;
            }

            stdout.WriteLine($"Imported {o.ImportSave} into {engine.DataDir}");
        }

        if (o.ExportSave != null)
        {
            var error = GameClient.SaveTransfer.Export(o.ExportSave);
            if (error != null)
            {
                LogToFile(engine, error);
                stderr.WriteLine($"Hearthlands: {Log.Clean(error).ReplaceLineEndings(" ")}");
                return ExitFailed;
            }

            stdout.WriteLine($"Exported the saved game of {engine.DataDir} to {o.ExportSave}");
        }

        return ExitOk;
    }

    /// <summary>
    /// The game window, as the last run left it: its size (unless the command line gives one), its place when that
    /// is still on a monitor, and full screen. It opens while the game builds its first scene, and is placed once
    /// open. The backend itself says plainly when no display answers.
    /// </summary>
    private static IBackend CreateWindowBackend(RunOptions o)
    {
        var dataDir = o.DataDir ?? SystemServices.DefaultDataDir(AppName);
        // Kept beside the saves, so each start speeds up the next.
        var cache = Path.Combine(dataDir, "cache");
        // Read in the window's opening, so the game's library is not loaded before the window starts opening.
        GameClient.WindowState? window = null;
        var backend = Hearth.Platform.Raylib.RaylibBackend.OpeningMeanwhile(() =>
        {
            // While the window library starts on its own thread: the record of what the last start compiled is
            // played on a spare core from here (the code the ahead-of-time build cannot hold, about 60 ms of the
            // first frame's thread otherwise), then the settings are read.
            StartupProfile.Start(cache);
            var settled = GameClient.DesktopSettings.LoadWindow(dataDir);
            window = settled;
            return o.SizeGiven ? (o.Width, o.Height) : (settled.Width, settled.Height);
        }, AppName, cacheFolder: cache);
        backend.WhenOpen(b =>
        {
            var monitors = b.Monitors().Select(m => (m.X, m.Y, m.Width, m.Height));
            var settled = window ?? GameClient.WindowState.Default;
            if (settled.PlaceOn(monitors) is { } place) b.MoveWindow(place.X, place.Y);
            if (settled.FullScreen) b.SetFullScreen(true);
        });
        return backend;
    }

    /// <summary>Keeps the window's size, place and full screen in desktop.json for the next start.</summary>
    private static void RememberWindow(Engine engine)
    {
        if (engine.Backend is not Hearth.Platform.Raylib.RaylibBackend window || window.OpenFailed) return;
        var b = window.WindowedBounds;
        if (b.Width < 1 || b.Height < 1) return;
        var state = new GameClient.WindowState(b.Width, b.Height, b.X, b.Y, window.IsFullScreen);
        engine.MakeCurrent();
        if (GameClient.DesktopSettings.SaveWindow(engine.DataDir, state)) engine.Log.Info($"Window remembered: {b.Width}×{b.Height} at {b.X},{b.Y}{(state.FullScreen ? ", full screen" : "")}");
    }
}
