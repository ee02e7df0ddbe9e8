/*
 * Follows saved values from a change in memory to the JSON file and back, through PrefsStore.
 * Parts of a game call MarkChanged with a callback; the store runs it when it collects values, and
 * the end of a frame decides whether a write is due. Some tests let a HeadlessHost step those
 * frames, while the background test calls EndFrame itself with chosen times. Other tests make
 * writing fail, or load files that are damaged, oversized or not files. What reached the disk is
 * checked by parsing the file again, not by asking the store.
 */
using System.Text.Json;
using Hearth.Testing;

namespace Hearth.Platform.Tests;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private PrefsStore Store => _host.Engine.Prefs;

    /// <summary>
    /// Reads the file afresh on each call. A missing key and a JSON null both give an empty text,
    /// so a value not yet written shows up as a mismatch and not as an exception.
    /// </summary>
    private string OnDisk(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Store.FilePath));
        return doc.RootElement.TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";
    }

    /// <summary>A part of the game with saved state: writes its counter when the store asks.</summary>
    private sealed class Counter(PrefsStore store, string key)
    {
        public int Value;

        public void Change(bool urgent)
        {
            Value++;
            // The callback reads Value when the store runs it, not when the change is marked, so
            // several changes before a write end up as the latest number.
            store.MarkChanged(this, () => store.SetString(key, Value.ToString()), urgent);
        }
    }

    [Fact]
    public void Changes_of_one_frame_go_to_disk_together_in_one_write()
    {
        var lands = new Counter(Store, "lands");
        var coins = new Counter(Store, "coins");
        _host.Step();
        // Compared as a difference, because the first step may already have written something.
        int writes = Store.Writes;

        // A purchase: what it bought at once, what it cost as a steady change, in the same frame.
        coins.Change(urgent: false);
        // The urgent change makes this frame write, and the steady one marked just before goes
        // along in the same file. Purchase and price can thus never be saved apart.
        lands.Change(urgent: true);
        _host.Step();
        Assert.Equal(writes + 1, Store.Writes);
        Assert.Equal(("1", "1"), (OnDisk("lands"), OnDisk("coins")));

        // Nothing changed: nothing is written.
        _host.Step(30);
        Assert.Equal(writes + 1, Store.Writes);
    }

    [Fact]
    public void A_steady_stream_of_changes_is_written_every_few_seconds_not_every_frame()
    {
        var coins = new Counter(Store, "coins");
        _host.Step();
        int writes = Store.Writes;
        // 720 frames with a change in each sixtieth, which gives 12 changes.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            if (frame % 60 == 0) coins.Change(urgent: false);
            _host.Step();
        }

        // Twelve payouts in twelve seconds, written twice: each write waits at most 5 s after the change before it.
        Assert.Equal(writes + 2, Store.Writes);
        // Changes made after the second write are not on disk yet, and at one a second no more
        // than five can be waiting.
        Assert.InRange(int.Parse(OnDisk("coins")), coins.Value - 5, coins.Value);
        // Flush writes without waiting for the delay, so nothing is left behind.
        Assert.True(Store.Flush());
        Assert.Equal(coins.Value.ToString(), OnDisk("coins"));
    }

    [Fact]
    public void A_failing_write_is_told_once_retried_later_and_told_again_when_it_works()
    {
        var coins = new Counter(Store, "coins");
        _host.Step();
        // Something in the way of the temporary file: every write fails, even for root.
        Directory.CreateDirectory(Store.TempPath);
        var failed = new List<string>();
        int recovered = 0;
        Store.WriteFailed += failed.Add;
        Store.WriteRecovered += () => recovered++;
        // Errors logged before the failure are skipped below, so only new ones are counted.
        int errorsBefore = _host.Engine.Log.Lines.Count(l => l.Level == LogLevel.Error);

        for (int i = 0; i < 60 * 12; i++)
        {
            // An urgent change in each of 720 frames keeps asking for a write, yet the failure may
            // be reported only once.
            coins.Change(urgent: true);
            _host.Step();
        }

        Assert.Single(failed);
        Assert.NotNull(Store.WriteError);
        var errors = _host.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Skip(errorsBefore).ToList();
        Assert.Single(errors);
        Assert.StartsWith("Could not write the preference store", errors[0].Text);

        Directory.Delete(Store.TempPath);
        // No further change is made here: the store has to retry on its own, and six seconds leave
        // room for its waiting time.
        _host.StepSeconds(6f);
        Assert.Equal(1, recovered);
        Assert.Null(Store.WriteError);
        Assert.Equal(coins.Value.ToString(), OnDisk("coins"));
        Assert.Contains(_host.Engine.Log.Lines, l => l.Text.Contains("was written again"));
    }

    /// <summary>A disk that holds every write until the test lets it through, and may refuse it.</summary>
    private sealed class HeldDisk : HostServices
    {
        /// <summary>
        /// Starts with no permits, so a write stops in Replace until the test releases one. Each
        /// release lets one write through.
        /// </summary>
        public readonly SemaphoreSlim Gate = new(0);
        public bool Refuse;

        protected override void Replace(string temp, string path)
        {
            // The limit keeps a missing release from hanging the run; after it the write simply
            // goes on.
            Gate.Wait(TimeSpan.FromSeconds(30));
            // Thrown before the base call, so the target file keeps its former content.
            if (Refuse) throw new IOException("the disk is full");
            base.Replace(temp, path);
        }
    }

    [Fact]
    public void Written_in_the_background_a_slow_disk_holds_no_frame_and_loses_nothing()
    {
        var path = Path.Combine(_host.DataDir, "held.json");
        var disk = new HeldDisk();
        var store = new PrefsStore(path, _host.Engine.Log, disk) { WriteInBackground = true };
        // The same reading as OnDisk, but for this test's own file.
        string Saved(string key)
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";
        }

        // A purchase: the frame ends at once though the disk holds its write.
        store.MarkChanged(this, () => { store.SetString("coins", "90"); store.SetString("lands", "2"); }, urgent: true);
        // Returns while the write is still held at the gate, which is why the file cannot exist on
        // the next line.
        store.EndFrame(1);
        Assert.False(File.Exists(path));

        // The next purchase, while the first is still on its way, waits for it and is not lost.
        store.MarkChanged(this, () => store.SetString("coins", "40"), urgent: true);
        // Starts no second write while the first is held; the change stays pending for a later
        // frame.
        store.EndFrame(1.1);
        disk.Gate.Release();
        store.WaitForWrite();
        // The first write holds the values collected when it began, so "40" is not mixed into it.
        Assert.Equal(("90", "2"), (Saved("coins"), Saved("lands")));
        Assert.Equal(1, store.Writes);
        // Released ahead of the write: the semaphore keeps the permit and the next write passes
        // without stopping.
        disk.Gate.Release();
        store.EndFrame(1.2);
        store.WaitForWrite();
        Assert.Equal("40", Saved("coins"));

        // A refused write comes back to the frame after it, is told once and written again by a quit.
        var failed = new List<string>();
        store.WriteFailed += failed.Add;
        disk.Refuse = true;
        store.SetString("coins", "10");
        store.EndFrame(2);
        disk.Gate.Release();
        // The outcome of a background write is taken up here, so the failure event has been raised
        // by the next line.
        store.WaitForWrite();
        Assert.Equal("the disk is full", Assert.Single(failed));
        // The refused value counts as unsaved again, which is what lets Flush write it below.
        Assert.True(store.IsDirty);
        disk.Refuse = false;
        // The permit must be there before Flush, because Flush waits for the write on this same
        // thread.
        disk.Gate.Release();
        Assert.True(store.Flush());
        Assert.Equal("10", Saved("coins"));
        Assert.Null(store.WriteError);
        // The writes of "90", "40" and "10" count; the refused one does not.
        Assert.Equal(3, store.Writes);
    }

    [Fact]
    public void An_entry_that_is_not_a_text_is_kept_as_it_was_and_said_to_be_damaged()
    {
        var path = Path.Combine(_host.DataDir, "store.json");
        File.WriteAllText(path, """{ "good": "abc", "bad": { "x": [1, 2] }, "num": 12 }""");
        var store = new PrefsStore(path, _host.Engine.Log);
        // Wrong kinds of single entries do not make the whole file unreadable, so the good entry
        // still loads.
        Assert.Null(store.LoadError);
        Assert.Equal("abc", store.GetString("good"));
        Assert.True(store.HasKey("bad"));
        Assert.Contains("an object", store.DamagedEntry("bad"));
        Assert.Contains("a number", store.DamagedEntry("num"));
        Assert.Null(store.DamagedEntry("good"));

        // Changing another entry forces the file to be rewritten, which is when the damaged ones
        // could get lost.
        store.SetString("good", "def");
        Assert.True(store.Flush());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal("""{"x":[1,2]}""", JsonSerializer.Serialize(doc.RootElement.GetProperty("bad")).Replace(" ", ""));
        Assert.Equal(12, doc.RootElement.GetProperty("num").GetInt32());
    }

    [Fact]
    public void A_damaged_file_is_copied_once_however_often_it_is_found_and_old_copies_go()
    {
        var path = Path.Combine(_host.DataDir, "store.json");
        File.WriteAllText(path, "{ broken");
        var copies = new List<string?>();
        // Each new store finds the same broken content and must name the copy already made.
        for (int i = 0; i < 5; i++) copies.Add(new PrefsStore(path, _host.Engine.Log).DamagedCopy);
        Assert.Single(copies.Distinct());
        Assert.Single(DamagedCopies.All(path));

        // Each distinct damage gets its own copy; only the newest few stay, the first made going first.
        for (int i = 0; i < 8; i++)
        {
            File.WriteAllText(path, "{ broken " + i);
            Assert.NotNull(new PrefsStore(path, _host.Engine.Log).DamagedCopy);
        }

        var kept = DamagedCopies.All(path);
        Assert.Equal(DamagedCopies.Kept, kept.Count);
        // The list runs from oldest to newest, so its last item holds the damage written last.
        Assert.Equal("{ broken 7", File.ReadAllText(kept[^1]));
        // There were nine different damages in all, and the copy of the first has made way for
        // newer ones.
        Assert.DoesNotContain(copies[0], kept);
    }

    [LinuxFact]
    public void A_save_file_too_big_or_not_a_file_is_refused_before_it_is_read()
    {
        var path = Path.Combine(_host.DataDir, "store.json");
        // SetLength gives the file its size without writing 16 MB of data, one byte past the
        // limit.
        using (var fs = File.Create(path)) fs.SetLength(FileLimits.MaxBytes + 1);
        var big = new PrefsStore(path, _host.Engine.Log);
        Assert.Contains("larger than 16 MB", big.LoadError);
        Assert.NotNull(big.DamagedCopy);

        // A device never ends: it is not read at all, and not copied.
        var device = Path.Combine(_host.DataDir, "device.json");
        File.CreateSymbolicLink(device, "/dev/zero");
        var zero = new PrefsStore(device, _host.Engine.Log);
        // The link leads to a device whose length says nothing useful, so the refusal rests on its
        // kind and not its size.
        Assert.Contains("not a file", zero.LoadError);
        Assert.Null(zero.DamagedCopy);
    }

    [Fact]
    public void Values_past_the_size_the_store_can_write_are_refused()
    {
        Assert.False(Store.SetString("huge", new string('a', PrefsStore.MaxValueChars + 1)));
        Assert.True(Store.SetString("a", new string('a', PrefsStore.MaxValueChars)));
        // One character more than "a" leaves of the store's total, so the sum is refused.
        Assert.False(Store.SetString("b", new string('b', (int)(PrefsStore.MaxStoreChars - PrefsStore.MaxValueChars) + 1)));
        // Replacing "a" with a short text gives its room back, so the total follows the present
        // values and "b" now fits.
        Assert.True(Store.SetString("a", "small"));
        Assert.True(Store.SetString("b", new string('b', PrefsStore.MaxValueChars)));
    }
}
