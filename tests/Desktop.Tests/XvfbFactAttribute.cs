namespace Hearthlands.Desktop.Tests;

/// <summary>A fact that starts X servers of its own: skipped without Xvfb, except under CI (CI=true), where it fails.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Xvfb runs only on Linux";
        else if (!File.Exists("/usr/bin/Xvfb") && !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "Xvfb"))))
        {
            if (!string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)) Skip = "Xvfb is not installed";
        }
    }
}
