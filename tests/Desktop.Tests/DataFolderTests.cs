/*
 * Checks what the game reports when its data folder is taken or its disk refuses a write. The
 * first test keeps a child game running on a folder, tries a second game, an import and an export
 * against it from the test process, then stops the child and imports for real. The second takes a
 * folder from Campaign.Prepare, blocks either the log or the save file, and runs the game to its
 * end. Both judge by exit code and exact error lines.
 */
using System.Runtime.InteropServices;
using Hearth.Testing;
using Hearthlands.KillCampaign;

namespace Hearthlands.Desktop.Tests;

/// <summary>One data folder, one writer; and a disk that refuses at the end of a run.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-folder-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted raises IOException, which is swallowed so that cleanup
        // does not fail a test that passed.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Sends a signal to a process and returns 0 on success. It exists only where libc does, so its
    /// caller is a Linux-only test.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [LinuxFact]
    public async Task A_second_game_or_an_import_on_a_folder_in_use_is_refused_in_one_line_and_changes_nothing()
    {
        var data = Path.Combine(_dir, "shared");
        using var first = GameProcess.Start("--headless", "--real-time", "--data-dir", data);
        var log = Path.Combine(data, "log.txt");
        // Polls every 20 ms until the log shows the start line, so the rivals below meet a game
        // that is already up. An early exit or 30 seconds also ends the wait.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!(File.Exists(log) && Read(log).Contains("Hearthlands starting")) && !first.HasExited && DateTime.UtcNow < until) await Task.Delay(20);
        Assert.False(first.HasExited, first.StandardError);

        var file = Path.Combine(_dir, "save.json");
        // The same file is imported successfully at the end, which shows that the earlier refusal
        // came from the busy folder and not from the content.
        File.WriteAllText(file, "{\"Game\":\"Hearthlands\",\"SaveFormat\":1,\"Saved\":{\"SignDayNum\":\"3\"}}");
        var cases = new (string[] Args, string Line)[]
        {
            (["--headless", "--frames", "5", "--data-dir", data], $"Hearthlands: the game is already running on {data}; only one game at a time can use a data folder"),
            (["--data-dir", data, "--import-save", file], $"Hearthlands: cannot import a save while the game is running on {data}; quit the game first"),
            (["--data-dir", data, "--export-save", Path.Combine(_dir, "out.json")], $"Hearthlands: cannot export the save while the game is running on {data}; quit the game first"),
        };
        foreach (var (args, line) in cases)
        {
            var err = new StringWriter();
            Assert.Equal(1, Program.Run(args, new StringWriter(), err));
            Assert.Equal(line, err.ToString().TrimEnd());
        }

        // Refused commands must leave no trace: neither an export file nor the backup copy named
        // for an import.
        Assert.False(File.Exists(Path.Combine(_dir, "out.json")));
        Assert.Empty(Directory.GetFiles(data, "prefs.json.before-import-*"));

        // Once the first game has gone, the folder is free again.
        Assert.Equal(0, kill(first.Id, 15));
        // Signal 15 is SIGTERM. The import must wait for the process to be gone, since until then
        // the folder may still be in use.
        await first.WaitAsync(TimeSpan.FromSeconds(30));
        var (code, importErr) = await GameProcess.RunAsync(TimeSpan.FromSeconds(60), "--data-dir", data, "--import-save", file);
        Assert.True(code == 0, importErr);
    }

    public static TheoryData<string> DiskFaults => new() { "log on a full disk", "save file that cannot be written" };

    [LinuxTheory]
    [MemberData(nameof(DiskFaults))]
    public async Task Disk_faults_at_the_end_of_a_run_are_one_line_and_an_exit_code_never_a_crash(string fault)
    {
        var (data, script) = await Campaign.Prepare(Path.Combine(_dir, "disk"));
        if (fault.StartsWith("log", StringComparison.Ordinal))
        {
            // Linux fails every write to /dev/full as if the disk had no space left. The old log
            // goes first because a link cannot be created over an existing file.
            File.Delete(Path.Combine(data, "log.txt"));
            File.CreateSymbolicLink(Path.Combine(data, "log.txt"), "/dev/full");
        }
        else
        {
            // A directory under the temporary name stops a file from being opened there, even for
            // a user whom file permissions would not hold back.
            Directory.CreateDirectory(Path.Combine(data, "prefs.json.tmp"));
        }

        var (code, err) = await GameProcess.RunAsync(TimeSpan.FromSeconds(120), "--headless", "--frames", "600", "--data-dir", data, "--script", script);
        Assert.DoesNotContain("Unhandled exception", err);
        if (fault.StartsWith("log", StringComparison.Ordinal))
        {
            // Losing the log still counts as a good run, code 0; losing the save, below, gives 1.
            // Each must be reported exactly once.
            Assert.True(code == 0, err);
            Assert.Single(err.Split('\n'), l => l.StartsWith("Cannot write the log file", StringComparison.Ordinal));
        }
        else
        {
            Assert.True(code == 1, err);
            Assert.Single(err.Split('\n'), l => l.StartsWith($"Hearthlands: the game could not be saved to {Path.Combine(data, "prefs.json")}", StringComparison.Ordinal));
            Assert.Single(err.Split('\n'), l => l.Contains("Could not write the preference store"));
        }
    }


    private static string Read(string path)
    {
        // The running game may hold the log open for writing, so this open has to permit other
        // writers, and deletion too.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }
}
