/*
 * Exercises a store of integer preferences on real files: prefs.json, its .bak backup, its .tmp
 * temporary and its .lock file. A typical test places files by hand, opens a store, checks the
 * values and the log lines, then saves and reads the result back. Open ties these together by
 * giving each store the same path, log and fixed clock, so log lines add up across the stores
 * opened in one test. A store holds its lock until it is disposed, which makes the order of
 * Dispose and the next Open matter. Saves run on a writer apart from the caller, and a hook called
 * before each save step lets tests stop or hold them.
 */
using System.Text;
using System.Text.Json;
using Seamwright.Desktop.Services;
using Seamwright.Engine.Testing;

namespace Seamwright.Desktop.Tests.Services;

public sealed class PreferenceFileTests : IDisposable
{
    /// <summary>
    /// Fixed so that the names of files set aside can be predicted: this instant gives the suffix
    /// 20261223T101500Z. The expected names in the tests spell it out and must change with it.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 10, 15, 0, DateTimeKind.Utc);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("seamwright-prefs-");
    /// <summary>
    /// Link targets live in a folder of their own, so they don't show up when the entries of the
    /// store's folder are listed.
    /// </summary>
    private readonly DirectoryInfo _elsewhere = Directory.CreateTempSubdirectory("seamwright-elsewhere-");
    private readonly ListLog _log = new();

    private string PrefsPath => Path.Combine(_folder.FullName, "prefs.json");

    public void Dispose()
    {
        _folder.Delete(recursive: true);
        _elsewhere.Delete(recursive: true);
    }

    /// <summary>
    /// The hook gets each step just before it is carried out, and may throw to cut the save short
    /// or block to hold it.
    /// </summary>
    private PreferenceFile Open(Action<PreferenceWriteStep>? beforeStep = null) =>
        new(PrefsPath, _log, beforeStep, () => Now);

    /// <summary>
    /// Reads the file without going through the store under test. It also checks the form: GetInt32
    /// throws on anything but a 32-bit integer, and ToDictionary throws on a repeated key.
    /// </summary>
    private static Dictionary<string, int> ReadJsonObject(string path)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    [Fact]
    public void Values_survive_reopening_and_the_file_is_a_plain_object_of_integers()
    {
        var first = Open();
        Assert.Empty(first.Snapshot());
        first.SetInt("Coins", 150);
        first.SetInt("Level1", 1);
        first.SetInt("Lowest", int.MinValue);
        first.SetInt("Highest", int.MaxValue);
        first.SetInt("Ärmel \"quoted\"", -7);
        // Puts 150 on disk, so that the save in Dispose has an earlier version to keep as the
        // backup.
        first.Flush();
        first.SetInt("Coins", 175);
        first.Dispose();

        var reopened = Open();
        var expected = new Dictionary<string, int>
        {
            ["Coins"] = 175, ["Level1"] = 1, ["Lowest"] = int.MinValue, ["Highest"] = int.MaxValue, ["Ärmel \"quoted\""] = -7,
        };
        Assert.Equal(expected, reopened.Snapshot());
        Assert.Equal(expected, ReadJsonObject(PrefsPath));
        Assert.True(reopened.HasKey("Lowest"));
        Assert.False(reopened.HasKey("Level2"));
        Assert.Equal(-1, reopened.GetInt("Level2", -1));

        // The backup is the save before the last one.
        Assert.Equal(150, ReadJsonObject(PrefsPath + ".bak")["Coins"]);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(_log.Lines);
    }

    // A save stopped before a step, as by a crash: a fresh start must find a whole store, old or new.
    [Theory]
    [InlineData("Serialize", 100, 0)]
    [InlineData("CreateFolder", 100, 0)]
    [InlineData("WriteTemp", 100, 0)]
    [InlineData("FlushTemp", 100, 0)]
    [InlineData("KeepBackup", 100, 0)]
    [InlineData("ReplaceMain", 150, 1)]
    [InlineData("FlushFolder", 150, 0)]
    public void A_crash_between_save_steps_leaves_a_valid_store(string crashBefore, int expectedCoins, int expectedLogLines)
    {
        // Parse throws on a name that is not a step, so a renamed step fails its case instead of
        // testing nothing.
        var step = Enum.Parse<PreferenceWriteStep>(crashBefore);
        var before = Open();
        before.SetInt("Level1", 1);
        before.SetInt("Coins", 100);
        // Releases the lock and leaves a complete store with 100 coins: the old state that a crash
        // may fall back to.
        before.Dispose();

        // Throws only at the chosen step, so the steps before it have really been carried out on
        // disk.
        var crashing = Open(s =>
        {
            if (s == step)
                throw new SimulatedCrash();
        });
        crashing.SetInt("Coins", 150);
        // the process ends there, and its lock on the store with it
        Assert.Throws<SimulatedCrash>(crashing.Dispose);

        var after = Open();
        // Before ReplaceMain the old file has become the backup and the new one is still the
        // temporary, so opening recovers 150 and logs one line. Before FlushFolder the new file is
        // already in place, so 150 is read with nothing to report. A crash at an earlier step
        // leaves the main file with 100.
        Assert.Equal(expectedCoins, after.GetInt("Coins"));
        Assert.Equal(1, after.GetInt("Level1"));
        Assert.Equal(expectedLogLines, _log.Lines.Count);
        Assert.Empty(Directory.GetFiles(_folder.FullName, "*.corrupt-*"));

        // The store goes on saving from where the crash left it.
        after.SetInt("Coins", 200);
        after.Flush();
        // These stores open while the previous one is still undisposed, so they can log that the
        // store is in use; the line count was therefore checked earlier.
        Assert.Equal(200, Open().GetInt("Coins"));
        Assert.Equal(1, Open().GetInt("Level1"));
    }

    [Theory]
    [InlineData("{\"Coins\": 150")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Coins\": \"150\"}")]
    [InlineData("{\"Coins\": 1.5}")]
    [InlineData("{\"Coins\": 4294967296}")]
    [InlineData("{\"Coins\": true}")]
    public void An_unreadable_file_is_set_aside_with_one_line_and_the_backup_is_used(string content)
    {
        // In these cases no entry can be rescued: the text is not a JSON object, or its only value
        // is not a 32-bit integer. 4294967296, for example, is 2 to the power 32. That is why the
        // backup is used here, whereas a file with good entries beside the bad one keeps those.
        File.WriteAllText(PrefsPath, content);
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 100, \"Level1\": 1}");

        var store = Open();

        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 100, ["Level1"] = 1 }, store.Snapshot());
        string aside = PrefsPath + ".corrupt-20261223T101500Z";
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file was moved, not copied, so the main path stays empty until the next
        // save.
        Assert.False(File.Exists(PrefsPath));
        string line = Assert.Single(_log.Lines);
        Assert.Contains("prefs.json.corrupt-20261223T101500Z", line);
        Assert.Contains("backup", line);

        store.SetInt("Coins", 120);
        store.Flush();
        Assert.Equal(120, ReadJsonObject(PrefsPath)["Coins"]);
        // Still the line from opening: saving after a recovery adds none.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void An_unreadable_file_without_a_usable_backup_starts_empty_and_keeps_earlier_corrupt_copies()
    {
        // Takes the name that the damaged file would get under the fixed clock, which forces the
        // store to pick another, ending in "-2".
        File.WriteAllText(PrefsPath + ".corrupt-20261223T101500Z", "from an earlier run");
        File.WriteAllText(PrefsPath + ".bak", "not json either");
        File.WriteAllText(PrefsPath, "{{{");

        var store = Open();

        Assert.Empty(store.Snapshot());
        Assert.Equal("from an earlier run", File.ReadAllText(PrefsPath + ".corrupt-20261223T101500Z"));
        Assert.Equal("{{{", File.ReadAllText(PrefsPath + ".corrupt-20261223T101500Z-2"));
        // One line covers both failures, the main file's and the backup's.
        string line = Assert.Single(_log.Lines);
        Assert.Contains("empty", line);
    }

    [Fact]
    public void A_UTF_8_byte_order_mark_is_accepted()
    {
        // Puts the three bytes EF BB BF before the opening brace, as some editors do when they
        // save UTF-8.
        File.WriteAllBytes(PrefsPath, [.. Encoding.UTF8.Preamble, .. "{\"Coins\": 5}"u8]);
        Assert.Equal(5, Open().GetInt("Coins"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_with_one_line()
    {
        // Runs as root defeat chmod, so block the folder by putting a plain file where its parent should be.
        string blocker = Path.Combine(_folder.FullName, "blocker");
        File.WriteAllText(blocker, "");
        // The folder "seamwright" cannot be created, because its parent is a regular file.
        var store = new PreferenceFile(Path.Combine(blocker, "seamwright", "prefs.json"), _log);

        store.SetInt("Coins", 150);
        store.SetInt("Level1", 1);
        store.SetInt("Coins", 175);
        store.Flush();

        Assert.Equal(175, store.GetInt("Coins"));
        Assert.Equal(1, store.GetInt("Level1"));
        // Three changes and a flush all meet the same obstacle, yet it is reported once.
        string line = Assert.Single(_log.Lines);
        Assert.Contains("memory", line);
    }

    // The main file missing after a kill between keeping the backup and putting the new file in place.
    [Theory]
    [InlineData("a newer complete temporary", 150)]
    [InlineData("a complete temporary and no backup", 150)]
    [InlineData("a temporary older than the backup", 100)]
    [InlineData("a temporary cut off part way", 100)]
    public void With_the_main_file_missing_the_newer_of_the_temporary_and_the_backup_is_used(string setup, int expectedCoins)
    {
        // The backup's time is the reference for the temporary's: one second later makes the
        // temporary the newer of the two, five minutes earlier makes it the older.
        var old = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 100, \"Level1\": 1}");
        File.SetLastWriteTimeUtc(PrefsPath + ".bak", old);
        // The cut-off text is dated later than the backup, so that case shows that being newer is
        // not enough: the temporary must also be complete.
        File.WriteAllText(PrefsPath + ".tmp", setup == "a temporary cut off part way" ? "{\"Coins\": 150, \"Lev" : "{\"Coins\": 150, \"Level1\": 1}");
        File.SetLastWriteTimeUtc(PrefsPath + ".tmp", setup == "a temporary older than the backup" ? old.AddMinutes(-5) : old.AddSeconds(1));
        if (setup == "a complete temporary and no backup")
            File.Delete(PrefsPath + ".bak");

        var store = Open();

        Assert.Equal(new Dictionary<string, int> { ["Coins"] = expectedCoins, ["Level1"] = 1 }, store.Snapshot());
        string line = Assert.Single(_log.Lines);
        // The line has to name the file that the values came from.
        Assert.Contains(expectedCoins == 150 ? "prefs.json.tmp" : "prefs.json.bak", line);
        if (expectedCoins == 150)
        {
            // the interrupted save is finished: the temporary is the main file now
            Assert.Equal(150, ReadJsonObject(PrefsPath)["Coins"]);
            Assert.False(File.Exists(PrefsPath + ".tmp"));
        }
        // Saving must work after either recovery, including when a rejected temporary may still
        // lie at its path.
        store.SetInt("Coins", expectedCoins + 1);
        store.Dispose();
        Assert.Equal(expectedCoins + 1, Open().GetInt("Coins"));
        // A temporary that was passed over is not treated as a damaged store, so no set-aside copy
        // appears.
        Assert.Empty(Directory.GetFiles(_folder.FullName, "*.corrupt-*"));
    }

    // Damaged regular files at the store's paths, each as a small fixture.
    private static void PlaceBadFile(string kind, string path)
    {
        // An unknown kind throws, so a misspelt case cannot run without its fixture.
        switch (kind)
        {
            // a valid store, but far larger than any the game writes
            case "oversized": File.WriteAllText(path, OversizedStore); break;
            case "not json": File.WriteAllText(path, "{\"Coins\": 5"); break;
            default: throw new ArgumentException(kind);
        }
    }

    private static void AssertIsTheBadFile(string kind, string path)
    {
        Assert.True(File.Exists(path), $"{path} is gone");
        switch (kind)
        {
            // Comparing lengths is enough to recognise this fixture and keeps a failure message
            // short. The text is pure ASCII, so its character count equals the file's size in
            // bytes.
            case "oversized": Assert.Equal(OversizedStore.Length, new FileInfo(path).Length); break;
            case "not json": Assert.Equal("{\"Coins\": 5", File.ReadAllText(path)); break;
        }
    }

    /// <summary>
    /// Valid JSON with 90,000 distinct keys, about 1.6 million bytes, so the size alone is the
    /// reason to refuse it.
    /// </summary>
    private static readonly string OversizedStore =
        "{" + string.Join(",", Enumerable.Range(0, 90_000).Select(i => $"\"Key{i:D6}\":{i}")) + "}";

    /// <summary>
    /// The names carry the timestamp of the fixed clock and are given without a folder, as the log
    /// lines and Entries show them.
    /// </summary>
    private const string Aside = "prefs.json.corrupt-20261223T101500Z";
    private const string BackupAside = "prefs.json.bak.corrupt-20261223T101500Z";

    // Opening must never wait on what is at the path (a FIFO would hold it for ever): a hang fails the test.
    private PreferenceFile OpenWithin10Seconds()
    {
        // Opening runs on a pool thread so that a blocked call fails the assertion instead of
        // stopping the whole run. An exception from Open comes out of Wait wrapped in an
        // AggregateException.
        var opening = Task.Run(() => Open());
        Assert.True(opening.Wait(TimeSpan.FromSeconds(10)), "opening the store hung");
        return opening.Result;
    }

    private static void DisposeWithin10Seconds(PreferenceFile store) => Within10Seconds(store.Dispose);

    /// <summary>
    /// The limit covers any saving call, Flush or Dispose; what the action throws also surfaces
    /// through Wait.
    /// </summary>
    private static void Within10Seconds(Action save) =>
        Assert.True(Task.Run(save).Wait(TimeSpan.FromSeconds(10)), "saving the store hung");

    /// <summary>
    /// Lists folders and special files as well as regular ones. Ordinal order is fixed across
    /// cultures, so expected lists must be written in it: .bak, .corrupt, .lock, .tmp.
    /// </summary>
    private string[] Entries() => [.. Directory.GetFileSystemEntries(_folder.FullName).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    [Fact]
    public void An_oversized_file_is_set_aside_unread_with_one_line_and_the_backup_is_used()
    {
        // Guards the fixture: if the limit is raised past its size, this fails first and shows
        // why.
        Assert.True(OversizedStore.Length > PreferenceFile.MaxFileBytes);
        PlaceBadFile("oversized", PrefsPath);
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 100, \"Level1\": 1}");

        var store = OpenWithin10Seconds();

        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 100, ["Level1"] = 1 }, store.Snapshot());
        AssertIsTheBadFile("oversized", Path.Combine(_folder.FullName, Aside));
        string line = Assert.Single(_log.Lines);
        Assert.Contains(Aside, line);
        Assert.Contains("started from the backup", line);

        store.SetInt("Coins", 120);
        store.Dispose();
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 120, ["Level1"] = 1 }, ReadJsonObject(PrefsPath));
    }

    [Theory]
    [InlineData("oversized")]
    [InlineData("not json")]
    public void A_backup_that_cannot_be_read_is_set_aside_and_never_replaced(string kind)
    {
        // The main file is damaged too, so opening has to turn to the backup and finds it unusable
        // as well.
        File.WriteAllText(PrefsPath, "{{{");
        PlaceBadFile(kind, PrefsPath + ".bak");

        SaveTwiceOverAnUnreadableBackup(OpenWithin10Seconds);

        AssertIsTheBadFile(kind, Path.Combine(_folder.FullName, BackupAside));
    }

    /// <summary>
    /// The two stores differ in both coins and level key, so a snapshot shows which of them was
    /// read.
    /// </summary>
    private const string ElsewhereStore = "{\"Coins\": 7, \"Level3\": 1}";
    private const string BackupStore = "{\"Coins\": 100, \"Level1\": 1}";

    // a file outside the store's folder that links point at: it must never change
    private string Elsewhere()
    {
        string path = Path.Combine(_elsewhere.FullName, "someone-elses.json");
        File.WriteAllText(path, ElsewhereStore);
        return path;
    }

    // A folder, FIFO, socket, device or link at the store's path is never moved, replaced or written, nor waited on.
    [Theory]
    [MemberData(nameof(SpecialFiles.NotTheGames), MemberType = typeof(SpecialFiles))]
    public void What_the_game_did_not_write_at_the_stores_path_is_left_as_it_is_and_the_run_keeps_to_memory(string kind)
    {
        string elsewhere = Elsewhere();
        SpecialFiles.Place(kind, PrefsPath, elsewhere);
        File.WriteAllText(PrefsPath + ".bak", BackupStore);
        // Taken before the store is opened, so the later comparison covers both the opening and
        // the save attempted on disposal.
        string before = SpecialFiles.Fingerprint(PrefsPath);

        var store = OpenWithin10Seconds();

        // a link to a regular store is read, never written; with anything else the backup is what there is
        var expected = kind == "link to a file elsewhere"
            ? new Dictionary<string, int> { ["Coins"] = 7, ["Level3"] = 1 }
            : new Dictionary<string, int> { ["Coins"] = 100, ["Level1"] = 1 };
        Assert.Equal(expected, store.Snapshot());
        string line = Assert.Single(_log.Lines);
        Assert.Contains("left as it is", line);
        Assert.Contains("in memory", line);

        store.SetInt("Coins", 120);
        DisposeWithin10Seconds(store);
        // Values can still be read after Dispose, and the change is there although it was not
        // written anywhere.
        Assert.Equal(120, store.GetInt("Coins"));
        Assert.Equal(before, SpecialFiles.Fingerprint(PrefsPath));
        SpecialFiles.AssertUntouched(elsewhere, ElsewhereStore);
        Assert.Equal(BackupStore, File.ReadAllText(PrefsPath + ".bak"));
        // No temporary and no set-aside copy: a store that keeps to memory leaves only its lock
        // file behind.
        Assert.Equal(["prefs.json", "prefs.json.bak", "prefs.json.lock"], Entries());
        Assert.Single(_log.Lines);
    }

    // The saves go on, each still one rename, only without a backup: the child's progress is not lost.
    [Theory]
    [MemberData(nameof(SpecialFiles.NotTheGames), MemberType = typeof(SpecialFiles))]
    public void What_the_game_did_not_write_at_the_backups_path_is_left_as_it_is_and_saves_go_on_without_a_backup(string kind)
    {
        string elsewhere = Elsewhere();
        // A damaged main file makes opening need the backup, so one line has to report on both
        // files.
        File.WriteAllText(PrefsPath, "{{{");
        SpecialFiles.Place(kind, PrefsPath + ".bak", elsewhere);
        string before = SpecialFiles.Fingerprint(PrefsPath + ".bak");

        var store = OpenWithin10Seconds();
        string line = Assert.Single(_log.Lines);
        Assert.Contains(Aside, line);
        Assert.Contains("its backup prefs.json.bak is", line);
        Assert.Contains("left as it is; saves replace the store without keeping a backup", line);
        store.SetInt("Coins", 10);
        store.Flush();
        // By now the first save has put a main file in place, so this second save is the one that
        // would normally turn it into the backup.
        store.SetInt("Coins", 11);
        DisposeWithin10Seconds(store);
        Assert.Equal(11, ReadJsonObject(PrefsPath)["Coins"]);

        // a later run, with a store to replace, says so once and saves the same way
        var later = OpenWithin10Seconds();
        later.SetInt("Coins", 12);
        DisposeWithin10Seconds(later);
        Assert.Equal(12, ReadJsonObject(PrefsPath)["Coins"]);
        // One line per run: the first run's at index 0 and the later run's at index 1, however
        // many saves each of them made.
        Assert.Equal(2, _log.Lines.Count);
        Assert.StartsWith("Preferences backup prefs.json.bak is", _log.Lines[1]);

        Assert.Equal(before, SpecialFiles.Fingerprint(PrefsPath + ".bak"));
        SpecialFiles.AssertUntouched(elsewhere, ElsewhereStore);
        Assert.Equal("{{{", File.ReadAllText(Path.Combine(_folder.FullName, Aside)));
        // The damaged file was set aside once, and no temporary is left over from the saves.
        Assert.Equal(["prefs.json", "prefs.json.bak", Aside, "prefs.json.lock"], Entries());
    }

    // The temporary is made new: a link there is removed (never written through), anything else is left and another name used.
    [Theory]
    [MemberData(nameof(SpecialFiles.NotTheGames), MemberType = typeof(SpecialFiles))]
    [InlineData("stale file")]
    public void Whatever_is_at_the_temporarys_path_the_save_neither_writes_through_it_nor_waits(string kind)
    {
        string elsewhere = Elsewhere();
        string temp = PrefsPath + ".tmp";
        if (kind == "stale file")
            File.WriteAllText(temp, "half a sa");
        else
            SpecialFiles.Place(kind, temp, elsewhere);
        // For a stale file or a link this only records the start; for the other kinds it is what
        // must still be there after two saves.
        string before = SpecialFiles.Fingerprint(temp);

        var store = OpenWithin10Seconds();
        store.SetInt("Coins", 5);
        Within10Seconds(store.Flush);
        store.SetInt("Coins", 6);
        DisposeWithin10Seconds(store);

        // The exact match also shows that nothing was taken in from the temporary's path at
        // opening, such as the Level3 key of the store that a link can point at.
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 6 }, ReadJsonObject(PrefsPath));
        Assert.Equal(5, ReadJsonObject(PrefsPath + ".bak")["Coins"]);
        SpecialFiles.AssertUntouched(elsewhere, ElsewhereStore);
        // These kinds are cleared away so that the usual name can be used; the rename at the end
        // of the save then leaves nothing at that path.
        bool removable = kind is "stale file" || kind.Contains("link");
        Assert.Equal(removable ? "nothing" : before, SpecialFiles.Fingerprint(temp));
        Assert.Equal(removable ? ["prefs.json", "prefs.json.bak", "prefs.json.lock"] : ["prefs.json", "prefs.json.bak", "prefs.json.lock", "prefs.json.tmp"], Entries());
        // Neither the obstacle nor the way round it is worth a line, since both saves and the
        // backup succeeded.
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.NotTheGames), MemberType = typeof(SpecialFiles))]
    public void What_the_game_did_not_write_at_the_locks_path_is_left_as_it_is_and_the_store_still_saves(string kind)
    {
        string elsewhere = Elsewhere();
        // With something foreign at its path the lock cannot be taken there, and the store must
        // save all the same, unlike when another store holds the lock.
        SpecialFiles.Place(kind, PrefsPath + ".lock", elsewhere);
        string before = SpecialFiles.Fingerprint(PrefsPath + ".lock");

        var store = OpenWithin10Seconds();
        store.SetInt("Coins", 5);
        DisposeWithin10Seconds(store);

        Assert.Equal(5, ReadJsonObject(PrefsPath)["Coins"]);
        Assert.Equal(before, SpecialFiles.Fingerprint(PrefsPath + ".lock"));
        SpecialFiles.AssertUntouched(elsewhere, ElsewhereStore);
        string line = Assert.Single(_log.Lines);
        Assert.Contains("prefs.json.lock", line);
        Assert.Contains("left as it is", line);
    }

    // Values that are not 32-bit integers, and keys that are not text ("~" stands for the byte 0xCC, one flipped bit of an "L").
    [Theory]
    [InlineData("\"Coins\": 4294967296", "\"Coins\"")]
    [InlineData("\"Coins\": 1.5", "\"Coins\"")]
    [InlineData("\"Coins\": [1, [2]]", "\"Coins\"")]
    [InlineData("\"Coins\": {\"a\": {\"b\": 1}}", "\"Coins\"")]
    [InlineData("\"Coins\": \"150\"", "\"Coins\"")]
    [InlineData("\"Coins\": true, \"Gentle\": null", "\"Coins\", \"Gentle\"")]
    [InlineData("\"~\": 1", "a key that is not valid text")]
    [InlineData("\"\\ud800\": 1", "a key that is not valid text")]
    public void One_bad_entry_loses_only_itself_the_file_is_kept_aside_and_the_dropped_keys_are_named(string bad, string named)
    {
        // The swap is done on bytes because a C# string cannot carry invalid UTF-8 through the
        // encoder: 0xCC opens a two-byte sequence and the quote after it does not continue one.
        // The bad entry sits between two good ones, so reading must go on past it, even past
        // nested arrays and objects.
        byte[] content = Encoding.UTF8.GetBytes("{\"Level1\": 1, " + bad + ", \"Level2\": 1}").Select(b => b == (byte)'~' ? (byte)0xCC : b).ToArray();
        File.WriteAllBytes(PrefsPath, content);
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 100}");

        var store = Open();

        // The backup's 100 coins are not mixed in: once good entries are rescued from the main
        // file, the backup plays no part.
        var kept = new Dictionary<string, int> { ["Level1"] = 1, ["Level2"] = 1 };
        Assert.Equal(kept, store.Snapshot());
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(_folder.FullName, Aside)));
        string line = Assert.Single(_log.Lines);
        // Dropped keys are listed by name in the order they occur; a key that is not valid text is
        // described instead.
        Assert.Contains($"({named}), dropped", line);
        Assert.Contains(Aside, line);
        store.SetInt("Coins", 5);
        store.Dispose();
        Assert.Equal(new Dictionary<string, int>(kept) { ["Coins"] = 5 }, ReadJsonObject(PrefsPath));
    }

    // Every cut and every single flipped bit of a real store: never an exception, always a store that opens and saves,
    // and whatever could not be read kept aside byte for byte.
    [Fact]
    public void Every_truncation_and_bit_flip_of_a_store_takes_the_documented_path()
    {
        var real = Open();
        foreach (var (key, value) in new Dictionary<string, int> { ["ConsentSet"] = 1, ["Level1"] = 1, ["Level1Tick"] = 1, ["Coins"] = 150, ["MusicVolume"] = 80 })
            real.SetInt(key, value);
        real.Dispose();
        byte[] good = File.ReadAllBytes(PrefsPath);
        // Cuts run from the empty file to one byte short, then each bit is flipped on a fresh copy
        // so that flips do not pile up. Bit 13, for instance, is in byte 1 with mask 32.
        var damaged = Enumerable.Range(0, good.Length).Select(n => good[..n])
            .Concat(Enumerable.Range(0, good.Length * 8).Select(bit =>
            {
                byte[] copy = (byte[])good.Clone();
                copy[bit / 8] ^= (byte)(1 << (bit % 8));
                return copy;
            }));

        int setAside = 0;
        foreach (byte[] bytes in damaged)
        {
            // Removes what the previous round left, including set-aside copies and the lock file,
            // which would distort the counts below.
            foreach (string entry in Directory.GetFileSystemEntries(_folder.FullName))
                File.Delete(entry);
            File.WriteAllBytes(PrefsPath, bytes);
            File.WriteAllText(PrefsPath + ".bak", BackupStore);
            _log.Clear();

            PreferenceFile? store = null;
            Assert.Null(Record.Exception(() => store = Open()));
            string[] aside = Directory.GetFiles(_folder.FullName, "*.corrupt-*");
            // Silence is allowed only if the file is still there unchanged. A flip can leave a
            // valid store: '1' (0x31) with its lowest bit flipped is '0' (0x30).
            if (_log.Lines.Count == 0)
            {
                // read as it is: a flip that still makes a store
                Assert.Equal(bytes, File.ReadAllBytes(PrefsPath));
                Assert.Empty(aside);
            }
            else
            {
                Assert.Single(_log.Lines);
                // The inner Single insists on exactly one set-aside copy, and the comparison on
                // its holding the damaged bytes unaltered.
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
                setAside++;
            }
            store!.SetInt("Fuzz", 1);
            Assert.Null(Record.Exception(store.Dispose));
            var again = Open();
            Assert.Equal(1, again.GetInt("Fuzz"));
            // Releases the lock before the next round deletes the files and opens a new store.
            again.Dispose();
            // Allows zero or one line about a corrupt file: with none, the default "" is the
            // single item, while two would fail. Reopening after the save must therefore not
            // report the damage again.
            Assert.Single(_log.Lines.Where(l => l.Contains("corrupt")).DefaultIfEmpty(""));
        }
        // Cuts alone can account for at most good.Length, so passing needs some bit flips to have
        // been detected as well.
        Assert.True(setAside > good.Length, $"only {setAside} damaged stores were set aside");
    }

    [Fact]
    public void A_second_store_on_the_same_file_keeps_to_memory_and_the_first_goes_on_saving()
    {
        var first = Open();
        first.SetInt("Coins", 5);
        first.Flush();

        var second = Open();
        // The second store still starts from what is on disk; being shut out of the lock affects
        // only its saving.
        Assert.Equal(5, second.GetInt("Coins"));
        string line = Assert.Single(_log.Lines);
        Assert.Contains("in use by another game", line);
        Assert.Contains("in memory", line);
        second.SetInt("Coins", 99);
        // Disposing must neither write the 99 nor disturb the first store's lock.
        second.Dispose();
        first.SetInt("Level1", 1);
        first.Dispose();

        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 5, ["Level1"] = 1 }, ReadJsonObject(PrefsPath));
        // once the first has gone, the next one owns the store
        var third = Open();
        third.SetInt("Coins", 6);
        third.Dispose();
        Assert.Equal(6, ReadJsonObject(PrefsPath)["Coins"]);
        // The third store added no line, so it got the lock that the first gave up on disposal.
        Assert.Single(_log.Lines);
    }

    // The lock is the system's, so it goes with a killed process: the lock file left behind does not block.
    [Fact]
    public void A_lock_held_by_another_process_keeps_the_store_in_memory_until_that_process_is_killed()
    {
        if (!OperatingSystem.IsLinux()) return;
        string lockPath = PrefsPath + ".lock";
        // The flock command holds the lock for as long as the sleep it runs, longer than the waits
        // below.
        using var holder = System.Diagnostics.Process.Start("flock", ["--exclusive", lockPath, "sleep", "60"]);
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // A returned handle means that this test got the lock and the other process does not
            // have it yet. It is disposed at once so that flock can take its turn; null ends the
            // loop.
            while (OwnFile.TakeLock(lockPath, out bool held, out _) is { } mine)
            {
                mine.Dispose();
                Assert.True(DateTime.UtcNow < deadline, "the other process never took the lock");
                Thread.Sleep(20);
            }
            var blocked = Open();
            Assert.Contains("in use by another game", Assert.Single(_log.Lines));
            blocked.SetInt("Coins", 1);
            blocked.Dispose();
            // The main file never existed in this test, so its absence shows that the blocked
            // store wrote nothing.
            Assert.False(File.Exists(PrefsPath));
        }
        finally
        {
            // Killing the whole tree matters because the child sleep inherits the locked file and
            // would keep the lock alive. Being in finally, it also runs when an assertion above
            // fails.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }

        // the killed process's lock ends with it (its child sleep dies a moment later); the file stays
        var freed = DateTime.UtcNow.AddSeconds(10);
        Microsoft.Win32.SafeHandles.SafeFileHandle? free;
        while ((free = OwnFile.TakeLock(lockPath, out _, out _)) == null)
        {
            Assert.True(DateTime.UtcNow < freed, "the killed process's lock stayed");
            Thread.Sleep(20);
        }
        // The lock just won must be given up first, or the test itself would shut out the store
        // opened next.
        free.Dispose();
        Assert.True(File.Exists(lockPath));
        var owner = Open();
        owner.SetInt("Coins", 2);
        owner.Dispose();
        Assert.Equal(2, ReadJsonObject(PrefsPath)["Coins"]);
        // Still the blocked store's line: a leftover lock file that nobody holds is not reported.
        Assert.Single(_log.Lines);
    }

    [PermissionsFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_backup_nobody_may_read_is_set_aside_and_never_replaced()
    {
        const string levels = "{\"Coins\": 500, \"Level1\": 1, \"Level2\": 1}";
        File.WriteAllText(PrefsPath, "{{{");
        File.WriteAllText(PrefsPath + ".bak", levels);
        // No permission bits at all, so reading fails although the content is a valid store.
        File.SetUnixFileMode(PrefsPath + ".bak", UnixFileMode.None);

        SpecialFiles.WithPermissionsEnforced(() => SaveTwiceOverAnUnreadableBackup(() => Open()));

        string aside = Path.Combine(_folder.FullName, BackupAside);
        // Access is given back so that the test can read the content and confirm that it came
        // through unchanged.
        File.SetUnixFileMode(aside, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(levels, File.ReadAllText(aside));
    }

    // The game's second save is the one that would replace a backup left where it was.
    private bool SaveTwiceOverAnUnreadableBackup(Func<PreferenceFile> open)
    {
        // Expects a damaged main file and an unreadable backup already in place, and an empty log.
        // Opening must set both aside and name both in one line.
        var store = open();
        Assert.Empty(store.Snapshot());
        string line = Assert.Single(_log.Lines);
        Assert.Contains(Aside, line);
        Assert.Contains(BackupAside, line);
        Assert.Contains("empty", line);
        Assert.False(File.Exists(PrefsPath + ".bak"));

        store.SetInt("Coins", 10);
        // Nothing is at the main path at this point, so this save has no earlier version to keep.
        store.Flush();
        store.SetInt("Coins", 20);
        store.Dispose();

        Assert.Equal(20, ReadJsonObject(PrefsPath)["Coins"]);
        // The backup is now the game's own first save; the unreadable one is under its set-aside
        // name, where the callers check it.
        Assert.Equal(10, ReadJsonObject(PrefsPath + ".bak")["Coins"]);
        Assert.Single(_log.Lines);
        // Failures leave as assertion exceptions, so true is the only result.
        return true;
    }

    [Fact]
    public async Task The_games_thread_never_waits_for_a_save_being_serialised_or_written()
    {
        using var reached = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Holds the writer just before serialising and again before writing the temporary, the two
        // phases in which a careless lock could block the caller.
        var store = Open(step =>
        {
            if (step is PreferenceWriteStep.Serialize or PreferenceWriteStep.WriteTemp)
            {
                reached.Set();
                release.Wait();
            }
        });
        try
        {
            // Setting a value is enough to start a save; no Flush is called, since that would wait
            // for the held writer.
            store.SetInt("Coins", 1);
            Assert.True(reached.Wait(TimeSpan.FromSeconds(10)), "the save never started");

            // the writer is held part way through its save; the game goes on reading and changing values
            var game = Task.Run(() =>
            {
                store.SetInt("Coins", 2);
                store.SetInt("Level1", 1);
                return (store.GetInt("Coins"), store.HasKey("Level1"), store.Snapshot().Count);
            });
            // a game's thread that waits for the save times out here
            Assert.Equal((2, true, 2), await game.WaitAsync(TimeSpan.FromSeconds(5)));
        }
        finally
        {
            // The event stays set, so the hook lets later steps and saves through, including the
            // one in Dispose. In finally, it also frees the writer when an assertion fails.
            release.Set();
        }
        // Changes made while the writer was held must be on disk once Dispose returns, even though
        // that save had begun before them.
        store.Dispose();
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 2, ["Level1"] = 1 }, ReadJsonObject(PrefsPath));
    }

    /// <summary>
    /// A type of its own, because Assert.Throws wants the exact type and so cannot take some other
    /// failure in the store for the planned crash.
    /// </summary>
    private sealed class SimulatedCrash : Exception;
}
