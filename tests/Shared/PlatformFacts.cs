namespace Hearth.Testing;

/// <summary>A fact that needs Linux (its signals, /dev/full, file locks); skipped, saying so, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) Skip = "Needs Linux with /dev/full";
    }
}

/// <summary>A theory that needs Linux; skipped, saying so, elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) Skip = "Needs Linux with /dev/full";
    }
}
