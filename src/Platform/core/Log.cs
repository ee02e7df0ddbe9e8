using System.Text;

namespace Hearth.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The debug log: lines to the data folder's log file and to standard error. Every entry starts at the beginning
/// of a line with its time and level; the further lines of a long entry (a stack trace, a value that holds line
/// breaks) are indented and control characters are written as <c>\uXXXX</c>, so text from outside (a file name,
/// a server's answer) can never pass for an entry of its own. The file is started afresh when it reaches
/// <see cref="MaxBytes"/>; the one before is kept beside it as <c>log.previous.txt</c>. A log that cannot be
/// written (a full disk) never stops the game: standard error still gets the lines.
/// </summary>
public sealed class Log : IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    private const string Continuation = "    ";

    private readonly object _gate = new();
    private readonly string? _path;
    private FileStream? _file;
    private long _size;
    private bool _fileFailing;

    public Log(string? path, long maxBytes = DefaultMaxBytes)
    {
        _path = path;
        MaxBytes = Math.Max(1024, maxBytes);
        if (path == null) return;
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length >= MaxBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        Open();
    }

    /// <summary>Size at which the file is started again (the previous one is kept).</summary>
    public long MaxBytes { get; }

    /// <summary>Where the previous log file is kept.</summary>
    public string? PreviousPath => _path == null ? null : PreviousOf(_path);

    public static string PreviousOf(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));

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
            string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {tag} {Clean(text)}";
            WriteFile(line);
            if (level >= ConsoleLevel) WriteConsole(line);
        }

        Logged?.Invoke(level, text);
    }

    public bool Contains(string fragment) => Lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// The text as it goes into the log: line breaks of any kind start an indented further line, and other
    /// control characters are shown as <c>\uXXXX</c>.
    /// </summary>
    public static string Clean(string text)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool isBreak = c is '\n' or '\r' or '\u0085' or '\u2028' or '\u2029';
            bool isControl = !isBreak && c != '\t' && (char.IsControl(c) || c is '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069'));
            if (!isBreak && !isControl)
            {
                sb?.Append(c);
                continue;
            }

            sb ??= new StringBuilder(text, 0, i, text.Length + 16);
            if (isControl)
            {
                sb.Append("\\u").Append(((int)c).ToString("x4"));
                continue;
            }

            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            sb.Append('\n').Append(Continuation);
        }

        return sb?.ToString() ?? text;
    }

    private void WriteFile(string line)
    {
        if (_path == null) return;
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            if (_file == null) Open();
            if (_file == null) return;
            if (_size > 0 && _size + bytes.Length > MaxBytes)
            {
                _file.Dispose();
                _file = null;
                Rotate();
                Open();
                if (_file == null) return;
            }

            _file.Write(bytes);
            _size += bytes.Length;
            if (_fileFailing)
            {
                _fileFailing = false;
                WriteConsole($"The log file {_path} is written again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            FileFailed(e);
        }
    }

    // Told once on standard error, until the file can be written again.
    private void FileFailed(Exception e)
    {
        if (_fileFailing) return;
        _fileFailing = true;
        WriteConsole($"Cannot write the log file {_path}: {Clean(e.Message)}; log lines go to standard error only");
    }

    private void Open()
    {
        if (_path == null) return;
        try
        {
            // Unbuffered: a line that could not be written is not left behind to fail again at every flush.
            _file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            _size = _file.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _file = null;
            FileFailed(e);
        }
    }

    private void Rotate()
    {
        try
        {
            File.Move(_path!, PreviousOf(_path!), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Could not move it aside: start it again in place rather than let it grow without end.
            try
            {
                File.WriteAllBytes(_path!, []);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private void WriteConsole(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed standard error (the terminal went away) leaves the file as the only record.
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
            }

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
        else Console.Error.WriteLine(Hearth.Platform.Log.Clean(text));
    }
}
