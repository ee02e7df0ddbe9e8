/*
 * Checks the log file as a reader would find it: which lines count as entries, how control
 * characters look, and how large the file may grow. Tests write through a Log, dispose it and then
 * read the files in a temporary folder. The last test points the log at a device that refuses
 * writes and reads standard error instead.
 */
using Hearth.Platform;
using Hearth.Testing;

namespace Hearth.Platform.Tests;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string LogPath => Path.Combine(_dir, "log.txt");

    // Every entry of the file begins with its time and level; anything else is a further line of an entry.
    private static bool IsEntry(string line) =>
        line.Length > 26 && DateTime.TryParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", null, System.Globalization.DateTimeStyles.None, out _);

    [Theory]
    [InlineData("name\n2030-01-01 00:00:00.000 E forged")]
    [InlineData("name\r\n2030-01-01 00:00:00.000 E forged")]
    [InlineData("name\r2030-01-01 00:00:00.000 E forged")]
    [InlineData("name\u20282030-01-01 00:00:00.000 E forged")]
    [InlineData("name\u00852030-01-01 00:00:00.000 E forged")]
    public void A_line_break_in_an_outside_value_cannot_start_an_entry(string outside)
    {
        // The log is disposed before the file is read, so its output is complete and the file is
        // closed.
        using (var log = new Log(LogPath)) log.Warning($"Could not open {outside}");
        var lines = File.ReadAllLines(LogPath);
        Assert.Single(lines, IsEntry);
        // ReadAllLines does not split at U+2028 or U+0085, so for those two the log itself must
        // have put in an ordinary line break and the indent.
        Assert.StartsWith("    2030-01-01", lines[1]);
    }

    [Fact]
    public void Control_characters_are_shown_not_written()
    {
        // Escape and NUL become visible codes, while the tab is left as it is.
        Assert.Equal("a\\u001b[2Jb\tc\\u0000", Log.Clean("a\u001b[2Jb\tc\0"));
        Assert.Equal("plain text stays as it is", Log.Clean("plain text stays as it is"));
    }

    [Fact]
    public void The_file_starts_again_at_its_size_and_keeps_one_previous()
    {
        using (var log = new Log(LogPath, maxBytes: 4096))
        {
            // Each line has at least 47 characters besides its time, so 200 of them exceed 14,000
            // bytes and pass the 4096 limit several times.
            for (int i = 0; i < 200; i++) log.Info($"line {i} " + new string('x', 40));
        }

        var previous = Log.PreviousOf(LogPath);
        Assert.True(new FileInfo(LogPath).Length <= 4096);
        Assert.True(new FileInfo(previous).Length <= 4096);
        Assert.Contains("line 199 ", File.ReadAllText(LogPath));
        Assert.Equal(new[] { "log.previous.txt", "log.txt" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order());

        // A file already too big at start is moved aside before the run writes.
        File.WriteAllText(LogPath, new string('y', 5000));
        using (var log = new Log(LogPath, maxBytes: 4096)) log.Info("fresh");
        Assert.Single(File.ReadAllLines(LogPath));
        // The big file has replaced the earlier previous one, whole and not cut to the limit.
        Assert.Equal(5000, new FileInfo(previous).Length);
    }

    [LinuxFact]
    public void A_log_file_on_a_full_disk_never_throws_and_is_told_once()
    {
        // Writing to this device fails with "no space left", which stands for a full disk.
        File.CreateSymbolicLink(LogPath, "/dev/full");
        var err = new StringWriter();
        var before = Console.Error;
        Console.SetError(err);
        try
        {
            var log = new Log(LogPath);
            for (int i = 0; i < 5; i++) log.Error("disk full " + i);
            log.Dispose();
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is put back even when the test
            // fails.
            Console.SetError(before);
        }

        var lines = err.ToString().TrimEnd().Split('\n');
        Assert.Single(lines, l => l.StartsWith("Cannot write the log file", StringComparison.Ordinal));
        // All five messages still reach standard error although the file took none.
        Assert.Equal(5, lines.Count(l => l.Contains("disk full")));
    }
}
