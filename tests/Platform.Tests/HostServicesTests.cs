/*
 * Exercises HostServices both directly and through an Engine whose HeadlessBackend records
 * requests where a desktop would act on them. The first test reads those records and the engine
 * log. The command tests build start information without launching a process, so the exact
 * argument list can be compared. The write test lets a writer throw halfway and checks what is
 * left on disk. All file work happens in a temporary folder that is created per test instance and
 * deleted by Dispose.
 */
namespace Hearth.Platform.Tests;

/// <summary>Web pages, notifications and file writes: what the desktop is asked, and what a headless run does instead.</summary>
public sealed class HostServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hearth-services-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_headless_run_logs_pages_and_notifications_and_refuses_what_is_not_a_web_address()
    {
        // Held in a variable because the recorded pages and notifications are read from its
        // Services after the calls.
        var backend = new HeadlessBackend();
        using var engine = new Engine(new EngineOptions { AppName = "Test", DataDir = _dir, Backend = backend });
        Assert.True(engine.System.OpenUrl("https://example.org/help?a=1&b=2"));
        foreach (var bad in new[] { "file:///etc/passwd", "javascript:alert(1)", "-o /tmp/x", "not a url", "" })
        {
            Assert.False(engine.System.OpenUrl(bad));
        }

        Assert.True(engine.System.Notify("Coins", "Your farm earned 1.2K"));
        Assert.Equal(new[] { "https://example.org/help?a=1&b=2" }, backend.Services.OpenedPages);
        Assert.Equal(new[] { ("Coins", "Your farm earned 1.2K") }, backend.Services.Notifications);
        Assert.True(engine.Log.Contains("Headless run: would open https://example.org/help?a=1&b=2 in the browser"));
        Assert.True(engine.Log.Contains("Headless run: would show the notification \"Coins\": Your farm earned 1.2K"));
        // One refusal is logged for each of the five addresses in the loop, the empty one
        // included.
        Assert.Equal(5, engine.Log.Lines.Count(l => l.Text.StartsWith("Refused to open a non-web address", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_browser_and_the_notifier_get_their_texts_as_plain_arguments()
    {
        // Uri escapes the space and the backticks but leaves the dollar sign and parentheses,
        // which stay harmless text only because no shell reads the argument.
        var open = HostServices.OpenCommand(new Uri("https://example.org/a b?x=$(reboot)&y=`id`"));
        Assert.False(open.UseShellExecute);
        Assert.Equal(new[] { "https://example.org/a%20b?x=$(reboot)&y=%60id%60" }, open.ArgumentList);

        var notify = HostServices.NotifyCommand("/usr/bin/notify-send", "Hearthlands", "-t 0; rm -rf ~", "$(reboot) `x` \"q\"");
        Assert.False(notify.UseShellExecute);
        // The lone double dash ends the options, so a title beginning with -t is taken as a title
        // and not as a timeout.
        Assert.Equal(new[] { "--app-name=Hearthlands", "--", "-t 0; rm -rf ~", "$(reboot) `x` \"q\"" }, notify.ArgumentList);
    }

    [Fact]
    public void An_atomic_write_replaces_the_whole_file_and_a_failed_one_leaves_the_old_file()
    {
        var path = Path.Combine(_dir, "sub", "state.json");
        var files = new HostServices();
        // The folder "sub" does not exist yet, so the write has to create it.
        files.WriteAtomically(path, s => s.Write("first"u8));
        Assert.Equal("first", File.ReadAllText(path));

        Assert.Throws<InvalidOperationException>(() => files.WriteAtomically(path, s =>
        {
            // These bytes go out before the exception; were they written to the target itself,
            // "first" would be lost.
            s.Write("half"u8);
            throw new InvalidOperationException("the writer failed");
        }));
        Assert.Equal("first", File.ReadAllText(path));

        files.WriteAtomically(path, s => s.Write("second"u8));
        Assert.Equal("second", File.ReadAllText(path));
        Assert.False(File.Exists(HostServices.TempPathFor(path)));
    }

    [Fact]
    public void An_engine_without_a_data_folder_needs_the_application_name()
    {
        var e = Assert.Throws<ArgumentException>(() => new Engine(new EngineOptions()));
        Assert.Contains("application name", e.Message);
    }
}
