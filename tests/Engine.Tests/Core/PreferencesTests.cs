using BlockShelf.Engine.Services;

namespace BlockShelf.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs").FullName;
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Values_survive_a_restart_only_after_a_flush()
    {
        var log = new Logger();
        var a = new Preferences(FilePath, log);
        a.SetInt("mods/a.mcaddon", 1);
        a.SetString("nameGeneratorHistory_0", "Steve");
        Assert.False(File.Exists(FilePath));
        Assert.Equal(0, new Preferences(FilePath, log).GetInt("mods/a.mcaddon"));

        a.Flush();
        var b = new Preferences(FilePath, log);
        Assert.Equal(1, b.GetInt("mods/a.mcaddon"));
        Assert.Equal("Steve", b.GetString("nameGeneratorHistory_0"));
        Assert.True(b.HasKey("mods/a.mcaddon"));
        b.DeleteKey("mods/a.mcaddon");
        b.Flush();
        Assert.False(new Preferences(FilePath, log).HasKey("mods/a.mcaddon"));
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_flush_leaves_the_old_file_intact()
    {
        var log = new Logger();
        var p = new Preferences(FilePath, log);
        p.SetInt("k", 1);
        p.Flush();
        var before = File.ReadAllBytes(FilePath);

        p.SetInt("k", 2);
        p.BeforeRename = _ => throw new IOException("simulated crash");
        p.Flush();

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(1, new Preferences(FilePath, log).GetInt("k"));
        Assert.Single(Directory.GetFiles(_dir)); // no temporary file left behind
    }

    [Fact]
    public void A_corrupt_file_starts_empty_logs_an_error_and_is_kept_aside()
    {
        File.WriteAllText(FilePath, "{ not json");
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        var p = new Preferences(FilePath, log);
        Assert.Empty(p.Keys);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("unreadable"));
        var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{ not json", File.ReadAllText(aside[0]));
    }

    [Fact]
    public void Text_that_cannot_be_decoded_costs_only_its_own_entry()
    {
        File.WriteAllText(FilePath, """{ "mods/a": 1, "bad\ud800": 1, "name": "x\udc00", "mods/b": 0, "mods/a": 7 }""");
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        var p = new Preferences(FilePath, log);
        Assert.Equal(7, p.GetInt("mods/a"));
        Assert.Equal(0, p.GetInt("mods/b", -1));
        Assert.Equal(2, p.Keys.Count);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("2 entries"));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Ints_and_texts_share_one_key_space_and_type_mismatches_give_the_default()
    {
        var p = new Preferences(null, new Logger());
        p.SetInt("x", 5);
        Assert.Equal("d", p.GetString("x", "d"));
        p.SetString("x", "text");
        Assert.Equal(7, p.GetInt("x", 7));
        Assert.Equal(0, p.GetInt("missing"));
    }

    [Fact]
    public void Keys_changed_since_a_version_are_those_set_anew_or_deleted_after_it()
    {
        var p = new Preferences(null, new Logger());
        p.SetInt("kept", 1);
        p.SetInt("set again", 1);
        p.SetInt("deleted", 1);
        long mark = p.Version;
        p.SetInt("kept", 1);        // the same value: no change
        p.DeleteKey("missing");     // nothing to delete: no change
        p.SetInt("set again", 2);
        p.DeleteKey("deleted");
        p.SetString("new", "x");
        Assert.Equal(["deleted", "new", "set again"], p.KeysChangedSince(mark).Order());
        Assert.Empty(p.KeysChangedSince(p.Version));
        p.DeleteAll();
        Assert.Equal(["kept", "new", "set again"], p.KeysChangedSince(mark + 3).Order());
    }
}

public sealed class PreferencesSavedOnChangeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-change").FullName;
    private string FilePath => Path.Combine(_dir, "preferences.json");

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_favourite_set_a_second_before_the_process_is_killed_is_on_disk()
    {
        using var child = BlockShelf.Tests.Shared.ChildProcess.StartDotnet("BlockShelf.Engine.Tests.dll", "--preferences-probe", FilePath);
        Assert.True(child.WaitForLine(PreferencesProbe.SetLine, TimeSpan.FromSeconds(60)), child.Output);
        Thread.Sleep(1000);
        child.Kill();

        Assert.Equal(1, new Preferences(FilePath, new Logger()).GetInt("mods/castle.mcaddon"));
    }

    [Fact]
    public void A_burst_of_changes_is_written_once_after_the_delay_off_the_main_thread()
    {
        using var host = new Host.HeadlessHost(new RuntimeOptions { DataPath = _dir, PreferencesPath = FilePath });
        var prefs = host.Runtime.Prefs;
        int mainThread = Environment.CurrentManagedThreadId;
        var writers = new System.Collections.Concurrent.ConcurrentBag<int>();
        prefs.BeforeRename = _ => writers.Add(Environment.CurrentManagedThreadId);

        // A thousand changes over a tenth of a second, as a list of favourites toggled in a loop would make.
        for (int frame = 0; frame < 6; frame++)
        {
            for (int i = frame * 200; i < Math.Min(1000, (frame + 1) * 200); i++) prefs.SetInt($"mods/{i}.mcaddon", 1);
            host.Step();
        }
        Assert.Equal(0, prefs.Writes);
        host.RunSeconds(1);
        // Waited for as frames would, not through the task (a wait may run a task not yet started on the waiting thread).
        Assert.True(SpinWait.SpinUntil(() => prefs.Writes > 0, TimeSpan.FromSeconds(20)));
        prefs.WaitForBackgroundWrite();

        Assert.InRange(prefs.Writes, 1, 2);
        Assert.DoesNotContain(mainThread, writers);
        var saved = new Preferences(FilePath, new Logger());
        Assert.Equal(1000, saved.Keys.Count);
        Assert.Equal(1, saved.GetInt("mods/999.mcaddon"));

        // Nothing new, nothing written; a value set back to what it was is no change either.
        prefs.SetInt("mods/0.mcaddon", 1);
        host.RunSeconds(2);
        prefs.WaitForBackgroundWrite();
        Assert.InRange(prefs.Writes, 1, 2);
    }

    [Fact]
    public async Task A_flush_while_a_write_of_its_own_is_under_way_leaves_the_newest_values()
    {
        using var host = new Host.HeadlessHost(new RuntimeOptions { DataPath = _dir, PreferencesPath = FilePath });
        var prefs = host.Runtime.Prefs;
        using var inWrite = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int calls = 0;
        // The store's own write is held just before its rename, with the older values in its temporary file.
        prefs.BeforeRename = _ =>
        {
            if (Interlocked.Increment(ref calls) > 1) return;
            inWrite.Set();
            release.Wait(TimeSpan.FromSeconds(10));
        };
        prefs.SetInt("k", 1);
        host.RunSeconds(1);
        Assert.True(inWrite.Wait(TimeSpan.FromSeconds(10)));

        prefs.SetInt("k", 2);
        var flush = Task.Run(prefs.Flush);
        Thread.Sleep(50);
        release.Set();
        await flush;
        prefs.WaitForBackgroundWrite();

        Assert.Equal(2, new Preferences(FilePath, new Logger()).GetInt("k"));
    }
}
