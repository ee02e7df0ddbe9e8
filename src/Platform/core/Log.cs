namespace Hearth.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log: lines to the data folder's log file and to standard error.</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;

    public Log(string? path)
    {
        if (path == null) return;
        try
        {
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Cannot open log file {path}: {e.Message}");
        }
    }

    /// <summary>Lines logged during this run, newest last (tests read them).</summary>
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>Lowest level echoed to standard error.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public event Action<LogLevel, string>? Logged;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            Lines.Add((level, text));
            if (Lines.Count > 5000) Lines.RemoveRange(0, 1000);
            string tag = level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
            string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {tag} {text}";
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not stop the game; standard error still gets the line.
            }

            if (level >= ConsoleLevel) Console.Error.WriteLine(line);
        }

        Logged?.Invoke(level, text);
    }

    public bool Contains(string fragment) => Lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

/// <summary>Static access to the running engine's log, for game code.</summary>
public static class Debug
{
    public static void Log(string text) => Write(LogLevel.Info, text);
    public static void LogWarning(string text) => Write(LogLevel.Warning, text);
    public static void LogError(string text) => Write(LogLevel.Error, text);

    private static void Write(LogLevel level, string text)
    {
        var e = Engine.Current;
        if (e != null) e.Log.Write(level, text);
        else Console.Error.WriteLine(text);
    }
}
