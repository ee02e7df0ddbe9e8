namespace Hearthlands.Desktop.Tests;

/// <summary>A fact that opens the real game window: skipped, saying why, only when there is no display and no Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The window tests run on Linux (X11 or Xvfb)";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !XvfbInstalled()) Skip = "No DISPLAY is set and Xvfb is not installed";
    }

    private static bool XvfbInstalled() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Any(d => File.Exists(Path.Combine(d, "Xvfb")));
}
