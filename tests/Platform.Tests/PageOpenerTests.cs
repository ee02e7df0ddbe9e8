using Hearth.Testing;

namespace Hearth.Platform.Tests;

public sealed class PageOpenerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-open-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [LinuxFact]
    public void A_browser_that_says_a_lot_is_read_to_its_end_and_never_blocks()
    {
        // An opener that writes a megabyte to each of its outputs, then leaves a mark: a pipe nobody reads
        // fills at 64 KB and would stop it there for good.
        var bin = Path.Combine(_dir, "bin");
        Directory.CreateDirectory(bin);
        var mark = Path.Combine(_dir, "done");
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nhead -c 1000000 /dev/zero\nhead -c 1000000 /dev/zero >&2\necho \"$1\" > '{mark}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", bin + ":" + path);
        try
        {
            Assert.True(new HostServices().OpenPage(new Uri("https://example.org/page")));
            // The shell creates the mark before echo fills it, so the loop waits for content and
            // not just for the file. The deadline turns a blocked opener into a failure.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!(File.Exists(mark) && File.ReadAllText(mark).Length > 0) && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.Equal("https://example.org/page\n", File.ReadAllText(mark));
        }
        finally
        {
            // The PATH is shared by the whole process and must not keep pointing at a deleted
            // folder.
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }
}
