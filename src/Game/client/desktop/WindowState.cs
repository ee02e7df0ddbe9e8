using BriskPlugin.Data.Json;

namespace GameClient;

/// <summary>
/// The game window as the player left it, kept under "Window" in desktop.json: its size and place while it was
/// a window (the place unknown until a first run has ended) and whether it was full screen.
/// </summary>
public sealed record WindowState(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    public const string Key = "Window";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Below this the window manager keeps the window anyway; above it no screen is that big.</summary>
    public const int MinWidth = 360, MinHeight = 480, MaxSize = 16384;

    /// <summary>How much of the window's top edge must lie on a monitor for it to be reached and dragged.</summary>
    public const int GripWidth = 120, GripHeight = 40;

    public static readonly WindowState Default = new(DefaultWidth, DefaultHeight, null, null, false);

    /// <summary>Reads the "Window" member; anything missing or out of range takes its default.</summary>
    public static WindowState FromJson(JToken data)
    {
        if (data is not JObject o) return Default;
        int Size(string key, int min, int def)
        {
            int v = o[key].OptInt(def);
            return v >= min && v <= MaxSize ? v : def;
        }

        int? Place(string key) => o[key] is JNumber ? o[key].OptInt(0) : null;
        return new WindowState(Size("Width", MinWidth, DefaultWidth), Size("Height", MinHeight, DefaultHeight), Place("X"), Place("Y"),
            o["FullScreen"].OptBool(false));
    }

    public JObject ToJson()
    {
        var o = new JObject { ["Width"] = Width, ["Height"] = Height, ["FullScreen"] = FullScreen };
        if (X is { } x && Y is { } y)
        {
            o["X"] = x;
            o["Y"] = y;
        }

        return o;
    }

    /// <summary>
    /// The remembered place, when the window would show there: its top edge (where it is grabbed) lies on one of
    /// the monitors. A place off every monitor (one that was unplugged, a changed layout) gives null: the window
    /// then opens where the desktop puts a new one.
    /// </summary>
    public (int X, int Y)? PlaceOn(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        if (X is not { } x || Y is not { } y) return null;
        foreach (var m in monitors)
        {
            int left = Math.Max(x, m.X), right = Math.Min(x + Width, m.X + m.Width);
            bool topOnIt = y >= m.Y && y + GripHeight <= m.Y + m.Height;
            if (topOnIt && right - left >= Math.Min(GripWidth, Width)) return (x, y);
        }

        return null;
    }
}
