using System.Globalization;
using System.Numerics;

namespace Hearth.Platform;

/// <summary>A script that cannot be read or run; the message names the line.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// Plays an input script: plain text, one command a line, blank lines and lines starting with # ignored.
/// <code>
/// wait SECONDS              run the game for that long
/// tap X Y                   tap a point of the 1080×1920 reference layout
/// tap-on PATH               tap the middle of the element at a path of object names (Canvas/Board/ShopBtn)
/// drag X1 Y1 X2 Y2 SECONDS  press, move in a straight line, release (reference units)
/// wheel AMOUNT              turn the mouse wheel (positive away from the player)
/// key NAME                  press and release a key (Escape, Enter, Space, A…)
/// type TEXT                 type characters into the focused input field
/// screenshot FILE           save the last frame as a PNG file
/// expect-text PATH TEXT     stop with an error unless the element shows exactly that text
/// quit                      end the run
/// </code>
/// The whole script is checked before it runs, so a typo stops it before anything happens.
/// </summary>
public sealed class ScriptRunner
{
    private readonly Engine _engine;
    private readonly InputDriver _input;

    public ScriptRunner(Engine engine)
    {
        _engine = engine;
        _input = new InputDriver(engine);
    }

    public InputDriver Input => _input;

    /// <summary>Folder that relative screenshot paths are taken from; the current folder when null.</summary>
    public string? BaseDir { get; set; }

    /// <summary>Where "screenshot" writes; the engine's backend captures when not set.</summary>
    public Func<string, bool>? Capture { get; set; }

    public sealed record Command(int Line, string Name, string[] Args, string Rest);

    public static IReadOnlyList<Command> ParseFile(string path)
    {
        string text;
        try
        {
            var kind = FileKinds.Of(path);
            if (kind == FileKind.SymbolicLink) kind = FileKinds.Of(File.ResolveLinkTarget(path, true)?.FullName ?? path);
            if (kind is not (FileKind.Regular or FileKind.Missing)) throw new IOException($"it is {FileKinds.Describe(kind)}, not a file");
            text = FileLimits.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException($"cannot read script {path}: {e.Message}");
        }

        return Parse(text, path);
    }

    public static IReadOnlyList<Command> Parse(string text, string name = "script")
    {
        var list = new List<Command>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int n = i + 1;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var cmd = parts[0].ToLowerInvariant();
            var args = parts[1..];
            string rest = line.Length > parts[0].Length ? line[parts[0].Length..].Trim() : "";
            string Where() => $"{name} line {n}";
            void Count(int want)
            {
                if (args.Length != want) throw new ScriptException($"{Where()}: {cmd} takes {want} value{(want == 1 ? "" : "s")}: {line}");
            }

            void Numbers()
            {
                foreach (var a in args)
                {
                    if (!float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                        throw new ScriptException($"{Where()}: not a number: {a}");
                }
            }

            switch (cmd)
            {
                case "wait":
                    Count(1);
                    Numbers();
                    if (float.Parse(args[0], CultureInfo.InvariantCulture) < 0) throw new ScriptException($"{Where()}: wait cannot be negative");
                    break;
                case "tap":
                    Count(2);
                    Numbers();
                    break;
                case "drag":
                    Count(5);
                    Numbers();
                    break;
                case "wheel":
                    Count(1);
                    Numbers();
                    break;
                case "tap-on":
                case "screenshot":
                    Count(1);
                    break;
                case "key":
                    Count(1);
                    if (ParseKey(args[0]) == null) throw new ScriptException($"{Where()}: unknown key {args[0]}");
                    break;
                case "type":
                    if (rest.Length == 0) throw new ScriptException($"{Where()}: type needs a text");
                    break;
                case "expect-text":
                    if (args.Length < 1) throw new ScriptException($"{Where()}: expect-text needs a path and a text");
                    rest = rest[args[0].Length..].Trim();
                    if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"') rest = rest[1..^1];
                    break;
                case "quit":
                    Count(0);
                    break;
                default:
                    throw new ScriptException($"{Where()}: unknown command {parts[0]}");
            }

            list.Add(new Command(n, cmd, args, rest));
        }

        return list;
    }

    public static Key? ParseKey(string name)
    {
        if (name.Equals("back", StringComparison.OrdinalIgnoreCase) || name.Equals("esc", StringComparison.OrdinalIgnoreCase)) return Key.Escape;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Num0 + (name[0] - '0');
        return Enum.TryParse<Key>(name, true, out var k) && k != Key.None ? k : null;
    }

    /// <summary>Runs the commands in order. Returns false when the run ended early (a quit or the frame limit).</summary>
    public bool Run(IReadOnlyList<Command> commands, string name = "script")
    {
        foreach (var c in commands)
        {
            if (_engine.QuitRequested) return false;
            if (!RunOne(c, $"{name} line {c.Line}")) return false;
        }

        return true;
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private SceneObject Find(string path, string where)
    {
        var o = _engine.Scenes.Find(path);
        if (o == null) throw new ScriptException($"{where}: no element at {path}");
        if (!o.ActiveInHierarchy) throw new ScriptException($"{where}: the element {path} is hidden");
        return o;
    }

    private bool RunOne(Command c, string where)
    {
        switch (c.Name)
        {
            case "wait":
                return _input.Wait(F(c.Args[0]));
            case "tap":
                return _input.TapReference(new Vector2(F(c.Args[0]), F(c.Args[1])));
            case "tap-on":
            {
                var o = Find(c.Args[0], where);
                Vector2 at;
                try
                {
                    at = InputDriver.ScreenCenterOf(o);
                }
                catch (InvalidOperationException e)
                {
                    throw new ScriptException($"{where}: cannot tap {c.Args[0]}: {e.Message}");
                }

                return _input.TapPixels(at);
            }
            case "drag":
                return _input.DragReference(new Vector2(F(c.Args[0]), F(c.Args[1])), new Vector2(F(c.Args[2]), F(c.Args[3])), F(c.Args[4]));
            case "wheel":
                return _input.Wheel(F(c.Args[0]));
            case "key":
                return _input.PressKey(ParseKey(c.Args[0])!.Value);
            case "type":
                return _input.Type(c.Rest);
            case "screenshot":
            {
                var path = BaseDir != null ? Path.Combine(BaseDir, c.Args[0]) : Path.GetFullPath(c.Args[0]);
                var dir = Path.GetDirectoryName(path);
                try
                {
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new ScriptException($"{where}: cannot write screenshot {c.Args[0]}: {e.Message}");
                }

                if (!(Capture ?? _engine.Backend.Capture)(path)) throw new ScriptException($"{where}: cannot write screenshot {c.Args[0]}");
                return true;
            }
            case "expect-text":
            {
                var o = Find(c.Args[0], where);
                var shown = InputDriver.TextsShownBy(o);
                if (shown.Contains(c.Rest)) return true;
                // Keep the message on one line even for wrapped texts.
                var what = shown.Count == 0 ? "no text" : string.Join(" | ", shown.Select(s => $"\"{s.ReplaceLineEndings("\\n")}\""));
                throw new ScriptException($"{where}: {c.Args[0]} shows {what}, expected \"{c.Rest}\"");
            }
            case "quit":
                _engine.RequestQuit();
                return false;
        }

        return true;
    }
}
