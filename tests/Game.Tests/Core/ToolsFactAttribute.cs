namespace Hearthlands.Tests.Core;

/// <summary>A fact that runs programs of the machine: skipped, naming them, where one is not on the PATH.</summary>
public sealed class ToolsFactAttribute : FactAttribute
{
    public ToolsFactAttribute(params string[] tools)
    {
        var missing = tools.Where(t => !OnPath(t)).ToArray();
        if (missing.Length > 0) Skip = $"Not on this machine: {string.Join(", ", missing)}";
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}
