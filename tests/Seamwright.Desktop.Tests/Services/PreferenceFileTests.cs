using System.Text;
using System.Text.Json;
using Seamwright.Desktop.Services;
using Seamwright.Engine.Testing;

namespace Seamwright.Desktop.Tests.Services;

public sealed class PreferenceFileTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 10, 15, 0, DateTimeKind.Utc);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("seamwright-prefs-");
    private readonly ListLog _log = new();

    private string PrefsPath => Path.Combine(_folder.FullName, "prefs.json");

    public void Dispose() => _folder.Delete(recursive: true);

    private PreferenceFile Open(Action<PreferenceWriteStep>? beforeStep = null) =>
        new(PrefsPath, _log, beforeStep, () => Now);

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
    [InlineData("CreateFolder", 100, 0)]
    [InlineData("WriteTemp", 100, 0)]
    [InlineData("FlushTemp", 100, 0)]
    [InlineData("KeepBackup", 100, 0)]
    [InlineData("ReplaceMain", 100, 1)]
    [InlineData("FlushFolder", 150, 0)]
    public void ACrashBetweenSaveStepsLeavesAValidStore(string crashBefore, int expectedCoins, int expectedLogLines)
    {
        var step = Enum.Parse<PreferenceWriteStep>(crashBefore);
        var before = Open();
        before.SetInt("Level1", 1);
        before.SetInt("Coins", 100);
        before.Dispose();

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
        File.WriteAllText(PrefsPath, content);
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 100, \"Level1\": 1}");

        var store = Open();

        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 100, ["Level1"] = 1 }, store.Snapshot());
        string aside = PrefsPath + ".corrupt-20261223T101500Z";
        Assert.Equal(content, File.ReadAllText(aside));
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

        store.SetInt("Coins", 150);
        store.SetInt("Level1", 1);
        store.SetInt("Coins", 175);
        store.Flush();

        Assert.Equal(175, store.GetInt("Coins"));
        Assert.Equal(1, store.GetInt("Level1"));
        string line = Assert.Single(_log.Lines);
        Assert.Contains("memory", line);
    }

    private sealed class SimulatedCrash : Exception;
}
