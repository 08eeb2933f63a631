/*
 * Exercises PreferenceFile, a store of named integers, on real files: prefs.json, its .bak copy
 * and the .tmp written during a save. Tests lay out a folder state, open a store, and check the
 * values, the files left behind and the number of log lines. Open passes an optional hook that is
 * called before save steps, which lets a test stop or hold a save, and a fixed clock, which makes
 * the names of set-aside files predictable. The special-file tests share PlaceBadFile and
 * AssertIsTheBadFile.
 */
using System.Text;
using System.Text.Json;
using Seamwright.Desktop.Services;
using Seamwright.Engine.Testing;

namespace Seamwright.Desktop.Tests.Services;

public sealed class PreferenceFileTests : IDisposable
{
    /// <summary>
    /// Yields the stamp 20261223T101500Z that the set-aside names below carry.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 10, 15, 0, DateTimeKind.Utc);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("seamwright-prefs-");
    /// <summary>
    /// Shared by the stores a test opens, so a count of its lines covers reopened stores too; xUnit
    /// builds a new instance, with its own folder and log, for each test case.
    /// </summary>
    private readonly ListLog _log = new();

    private string PrefsPath => Path.Combine(_folder.FullName, "prefs.json");

    public void Dispose() => _folder.Delete(recursive: true);

    private PreferenceFile Open(Action<PreferenceWriteStep>? beforeStep = null) =>
        new(PrefsPath, _log, beforeStep, () => Now);

    /// <summary>
    /// Reads the file without PreferenceFile, so a mistake shared by its reader and writer can't
    /// hide. GetInt32 throws on anything but a 32-bit integer, and ToDictionary throws on a
    /// repeated name.
    /// </summary>
    private static Dictionary<string, int> ReadJsonObject(string path)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    [Fact]
    public void ValuesSurviveReopeningAndTheFileIsAPlainObjectOfIntegers()
    {
        var first = Open();
        Assert.Empty(first.Snapshot());
        first.SetInt("Coins", 150);
        first.SetInt("Level1", 1);
        first.SetInt("Lowest", int.MinValue);
        first.SetInt("Highest", int.MaxValue);
        first.SetInt("Ärmel \"quoted\"", -7);
        first.Flush();
        // No Flush follows this change: Dispose has to write it, and that second save turns the
        // flushed 150 into the backup.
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
    public void ACrashBetweenSaveStepsLeavesAValidStore(string crashBefore, int expectedCoins, int expectedLogLines)
    {
        var step = Enum.Parse<PreferenceWriteStep>(crashBefore);
        var before = Open();
        before.SetInt("Level1", 1);
        before.SetInt("Coins", 100);
        before.Dispose();

        // The hook throws before the chosen step runs, so that step and the later ones are left
        // undone. Up to KeepBackup, prefs.json is still in place and holds 100. Before ReplaceMain
        // it is already gone, so the next start takes 150 from the complete .tmp and logs one
        // line. Before FlushFolder the new file is in place, so 150 loads without a line.
        var crashing = Open(s =>
        {
            if (s == step)
                throw new SimulatedCrash();
        });
        crashing.SetInt("Coins", 150);
        Assert.Throws<SimulatedCrash>(crashing.Flush);

        var after = Open();
        Assert.Equal(expectedCoins, after.GetInt("Coins"));
        Assert.Equal(1, after.GetInt("Level1"));
        Assert.Equal(expectedLogLines, _log.Lines.Count);
        Assert.Empty(Directory.GetFiles(_folder.FullName, "*.corrupt-*"));

        // The store goes on saving from where the crash left it.
        after.SetInt("Coins", 200);
        after.Flush();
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
    public void AnUnreadableFileIsSetAsideWithOneLineAndTheBackupIsUsed(string content)
    {
        // The cases cover cut-off text, an empty file, JSON that isn't an object, and an object
        // with a value that isn't a 32-bit integer; 4294967296 is 2 to the power 32, past
        // int.MaxValue. One bad value rejects the whole file.
        File.WriteAllText(PrefsPath, content);
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 100, \"Level1\": 1}");

        var store = Open();

        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 100, ["Level1"] = 1 }, store.Snapshot());
        string aside = PrefsPath + ".corrupt-20261223T101500Z";
        Assert.Equal(content, File.ReadAllText(aside));
        // Moved, not copied: until the next save there is no main file.
        Assert.False(File.Exists(PrefsPath));
        string line = Assert.Single(_log.Lines);
        Assert.Contains("prefs.json.corrupt-20261223T101500Z", line);
        Assert.Contains("backup", line);

        store.SetInt("Coins", 120);
        store.Flush();
        Assert.Equal(120, ReadJsonObject(PrefsPath)["Coins"]);
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void AnUnreadableFileWithoutAUsableBackupStartsEmptyAndKeepsEarlierCorruptCopies()
    {
        // Takes the name the fixed clock would give, so the new copy must get the suffix -2 and
        // leave this one alone.
        File.WriteAllText(PrefsPath + ".corrupt-20261223T101500Z", "from an earlier run");
        File.WriteAllText(PrefsPath + ".bak", "not json either");
        File.WriteAllText(PrefsPath, "{{{");

        var store = Open();

        Assert.Empty(store.Snapshot());
        Assert.Equal("from an earlier run", File.ReadAllText(PrefsPath + ".corrupt-20261223T101500Z"));
        Assert.Equal("{{{", File.ReadAllText(PrefsPath + ".corrupt-20261223T101500Z-2"));
        string line = Assert.Single(_log.Lines);
        Assert.Contains("empty", line);
    }

    [Fact]
    public void AUtf8ByteOrderMarkIsAccepted()
    {
        // A parse of raw bytes with System.Text.Json doesn't skip the three-byte mark, so the
        // store has to allow for it.
        File.WriteAllBytes(PrefsPath, [.. Encoding.UTF8.Preamble, .. "{\"Coins\": 5}"u8]);
        Assert.Equal(5, Open().GetInt("Coins"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AnUnwritableFolderKeepsValuesInMemoryWithOneLine()
    {
        // Runs as root defeat chmod, so block the folder by putting a plain file where its parent should be.
        string blocker = Path.Combine(_folder.FullName, "blocker");
        File.WriteAllText(blocker, "");
        var store = new PreferenceFile(Path.Combine(blocker, "seamwright", "prefs.json"), _log);

        // Several changes and a flush all fail to reach the disk, yet the log may gain just one
        // line and none of the calls may throw.
        store.SetInt("Coins", 150);
        store.SetInt("Level1", 1);
        store.SetInt("Coins", 175);
        store.Flush();

        Assert.Equal(175, store.GetInt("Coins"));
        Assert.Equal(1, store.GetInt("Level1"));
        string line = Assert.Single(_log.Lines);
        Assert.Contains("memory", line);
    }

    // The main file missing after a kill between keeping the backup and putting the new file in place.
    [Theory]
    [InlineData("a newer complete temporary", 150)]
    [InlineData("a complete temporary and no backup", 150)]
    [InlineData("a temporary older than the backup", 100)]
    [InlineData("a temporary cut off part way", 100)]
    public void WithTheMainFileMissingTheNewerOfTheTemporaryAndTheBackupIsUsed(string setup, int expectedCoins)
    {
        // The backup is stamped 10:00:00; the temporary gets 10:00:01, or 09:55:00 in the older
        // case. The cut-off temporary is also the newer one, so that case shows that being newer
        // isn't enough: the file must parse as well.
        var old = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 100, \"Level1\": 1}");
        File.SetLastWriteTimeUtc(PrefsPath + ".bak", old);
        File.WriteAllText(PrefsPath + ".tmp", setup == "a temporary cut off part way" ? "{\"Coins\": 150, \"Lev" : "{\"Coins\": 150, \"Level1\": 1}");
        File.SetLastWriteTimeUtc(PrefsPath + ".tmp", setup == "a temporary older than the backup" ? old.AddMinutes(-5) : old.AddSeconds(1));
        if (setup == "a complete temporary and no backup")
            File.Delete(PrefsPath + ".bak");

        var store = Open();

        Assert.Equal(new Dictionary<string, int> { ["Coins"] = expectedCoins, ["Level1"] = 1 }, store.Snapshot());
        string line = Assert.Single(_log.Lines);
        Assert.Contains(expectedCoins == 150 ? "prefs.json.tmp" : "prefs.json.bak", line);
        if (expectedCoins == 150)
        {
            // the interrupted save is finished: the temporary is the main file now
            Assert.Equal(150, ReadJsonObject(PrefsPath)["Coins"]);
            Assert.False(File.Exists(PrefsPath + ".tmp"));
        }
        // A changed value must survive the next save and reopening, whichever file the store
        // recovered from.
        store.SetInt("Coins", expectedCoins + 1);
        store.Dispose();
        Assert.Equal(expectedCoins + 1, Open().GetInt("Coins"));
        Assert.Empty(Directory.GetFiles(_folder.FullName, "*.corrupt-*"));
    }

    // What a hostile tester leaves at the store's paths, each as a small fixture.
    private static void PlaceBadFile(string kind, string path)
    {
        switch (kind)
        {
            case "fifo": SpecialFiles.MakeFifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The child folder makes it non-empty and lets the check tell the moved folder from a
            // newly made one.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            // a valid store, but far larger than any the game writes
            case "oversized": File.WriteAllText(path, OversizedStore); break;
            case "not json": File.WriteAllText(path, "{\"Coins\": 5"); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Checks that the file was moved aside unchanged, without opening the FIFO or the link, since
    /// reading either could go on for ever. FileInfo.Exists is false for a folder, hence the
    /// exemption.
    /// </summary>
    private static void AssertIsTheBadFile(string kind, string path)
    {
        var info = new FileInfo(path);
        Assert.True(info.Exists || kind == "folder", $"{path} is gone");
        switch (kind)
        {
            case "folder": Assert.True(Directory.Exists(Path.Combine(path, "inside"))); break;
            case "fifo": Assert.Equal(0, info.Length); Assert.Null(info.LinkTarget); break;
            case "link to /dev/zero": Assert.Equal("/dev/zero", info.LinkTarget); break;
            // The store text is ASCII, so its character count equals its byte length.
            case "oversized": Assert.Equal(OversizedStore.Length, info.Length); break;
            case "not json": Assert.Equal("{\"Coins\": 5", File.ReadAllText(path)); break;
        }
    }

    /// <summary>
    /// 90,000 entries such as "Key000007":7 come to 1,608,891 characters of valid JSON, so size
    /// alone can be the reason to refuse it.
    /// </summary>
    private static readonly string OversizedStore =
        "{" + string.Join(",", Enumerable.Range(0, 90_000).Select(i => $"\"Key{i:D6}\":{i}")) + "}";

    private const string Aside = "prefs.json.corrupt-20261223T101500Z";
    private const string BackupAside = "prefs.json.bak.corrupt-20261223T101500Z";

    // Opening must never wait on what is at the path (a FIFO would hold it for ever): a hang fails the test.
    private PreferenceFile OpenWithin10Seconds()
    {
        // Runs on another thread so that a blocked open leaves this one free to time out.
        var opening = Task.Run(() => Open());
        Assert.True(opening.Wait(TimeSpan.FromSeconds(10)), "opening the store hung");
        return opening.Result;
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    [InlineData("oversized")]
    public void ASpecialOrOversizedFileIsSetAsideUnreadWithOneLineAndTheBackupIsUsed(string kind)
    {
        // Guards the fixture: if the limit were raised past its size, the oversized case would
        // test nothing.
        Assert.True(OversizedStore.Length > PreferenceFile.MaxFileBytes);
        PlaceBadFile(kind, PrefsPath);
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 100, \"Level1\": 1}");

        var store = OpenWithin10Seconds();

        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 100, ["Level1"] = 1 }, store.Snapshot());
        AssertIsTheBadFile(kind, Path.Combine(_folder.FullName, Aside));
        string line = Assert.Single(_log.Lines);
        Assert.Contains(Aside, line);
        Assert.Contains("started from the backup", line);

        store.SetInt("Coins", 120);
        store.Dispose();
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 120, ["Level1"] = 1 }, ReadJsonObject(PrefsPath));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    [InlineData("oversized")]
    [InlineData("not json")]
    public void ABackupThatCannotBeReadIsSetAsideAndNeverReplaced(string kind)
    {
        // Spoils the main file as well, so that opening has to turn to the backup.
        File.WriteAllText(PrefsPath, "{{{");
        PlaceBadFile(kind, PrefsPath + ".bak");

        SaveTwiceOverAnUnreadableBackup(OpenWithin10Seconds);

        AssertIsTheBadFile(kind, Path.Combine(_folder.FullName, BackupAside));
    }

    [PermissionsFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void ABackupNobodyMayReadIsSetAsideAndNeverReplaced()
    {
        const string levels = "{\"Coins\": 500, \"Level1\": 1, \"Level2\": 1}";
        File.WriteAllText(PrefsPath, "{{{");
        File.WriteAllText(PrefsPath + ".bak", levels);
        File.SetUnixFileMode(PrefsPath + ".bak", UnixFileMode.None);

        // Opens on the calling thread rather than through OpenWithin10Seconds: only the thread
        // WithPermissionsEnforced starts gives up its privileges, and Task.Run could open the file
        // on a pool thread that still has them.
        SpecialFiles.WithPermissionsEnforced(() => SaveTwiceOverAnUnreadableBackup(() => Open()));

        string aside = Path.Combine(_folder.FullName, BackupAside);
        // The set-aside file may still have no permission bits, so the test grants itself access
        // before it compares the text.
        File.SetUnixFileMode(aside, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(levels, File.ReadAllText(aside));
    }

    // The game's second save is the one that used to replace the backup.
    private bool SaveTwiceOverAnUnreadableBackup(Func<PreferenceFile> open)
    {
        var store = open();
        Assert.Empty(store.Snapshot());
        string line = Assert.Single(_log.Lines);
        Assert.Contains(Aside, line);
        Assert.Contains(BackupAside, line);
        Assert.Contains("empty", line);
        Assert.False(File.Exists(PrefsPath + ".bak"));

        // The first save finds neither main file nor backup, both having been set aside. The
        // second turns the first into the backup, so the files end at 20 and 10 and the unreadable
        // backup is not touched.
        store.SetInt("Coins", 10);
        store.Flush();
        store.SetInt("Coins", 20);
        store.Dispose();

        Assert.Equal(20, ReadJsonObject(PrefsPath)["Coins"]);
        Assert.Equal(10, ReadJsonObject(PrefsPath + ".bak")["Coins"]);
        Assert.Single(_log.Lines);
        return true;
    }

    [Fact]
    public async Task TheGamesThreadNeverWaitsForASaveBeingSerialisedOrWritten()
    {
        using var reached = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var store = Open(step =>
        {
            // Holds the save at whichever of the two steps it reaches first. The event stays set
            // once released, so later steps and saves run straight through.
            if (step is PreferenceWriteStep.Serialize or PreferenceWriteStep.WriteTemp)
            {
                reached.Set();
                release.Wait();
            }
        });
        try
        {
            // SetInt alone starts a save in the background; no Flush is called.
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
            // In a finally, or a failed assertion would leave the writer blocked.
            release.Set();
        }
        store.Dispose();
        // Both changes made during the held save must reach the file by the end of Dispose.
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 2, ["Level1"] = 1 }, ReadJsonObject(PrefsPath));
    }

    /// <summary>
    /// Assert.Throws wants this exact type, so a real I/O error can't pass for the planned stop.
    /// </summary>
    private sealed class SimulatedCrash : Exception;
}
