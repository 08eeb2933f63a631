/*
 * Checks that AnalyticsFile appends events as JSON lines and that neither queuing nor closing can
 * block the caller, even when something unsuitable sits at its path. Both tests send events
 * through one helper that sets time limits, then inspect the file and the collected log. The
 * helper also disposes the writer, so the file is read only after closing.
 */
using System.Text.Json;
using Seamwright.Desktop.Host;
using Seamwright.Desktop.Tests.Services;
using Seamwright.Engine.Testing;

namespace Seamwright.Desktop.Tests.Host;

public sealed class AnalyticsFileTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("seamwright-analytics-");
    private readonly DirectoryInfo _elsewhere = Directory.CreateTempSubdirectory("seamwright-elsewhere-");
    private readonly ListLog _log = new();

    private string FilePath => Path.Combine(_folder.FullName, AnalyticsFile.FileName);

    /// <summary>
    /// xUnit creates a new instance for each test case, so each has its own two folders to remove.
    /// </summary>
    public void Dispose()
    {
        _folder.Delete(recursive: true);
        _elsewhere.Delete(recursive: true);
    }

    // The game's thread only queues: a file that cannot be written (or would hold a writer for ever) never holds it.
    private static void EventsAndCloseWithin10Seconds(AnalyticsFile analytics, int events)
    {
        // Runs on another thread so that a blocked call fails the assertion after 10 seconds
        // instead of hanging the test run.
        var game = Task.Run(() =>
        {
            for (int i = 0; i < events; i++)
                analytics.DesignEvent("eventName", i);
        });
        Assert.True(game.Wait(TimeSpan.FromSeconds(10)), "an analytics event held the game");
        Assert.True(Task.Run(analytics.Dispose).Wait(TimeSpan.FromSeconds(10)), "closing the analytics hung");
    }

    [Fact]
    public void Events_are_appended_in_order_one_JSON_line_each()
    {
        // An earlier line shows that opening the file keeps its content; it must come back first,
        // as "earlier1".
        File.WriteAllText(FilePath, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"id\":\"earlier\",\"value\":1}\n");
        var analytics = new AnalyticsFile(FilePath, _log);
        EventsAndCloseWithin10Seconds(analytics, 3);

        // Joins id and value, so one comparison checks content and order together.
        var ids = File.ReadAllLines(FilePath).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.GetProperty("id").GetString() + doc.RootElement.GetProperty("value").GetDouble();
        });
        Assert.Equal(["earlier1", "eventName0", "eventName1", "eventName2"], ids);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.NotTheGames), MemberType = typeof(SpecialFiles))]
    public void What_the_game_did_not_write_at_the_analytics_name_is_never_appended_to_nor_waited_on(string kind)
    {
        // Lies outside the analytics folder, to show whether a write passes through the placed
        // entry to another file.
        string elsewhere = Path.Combine(_elsewhere.FullName, "passwd");
        File.WriteAllText(elsewhere, "root:x:0:0\n");
        SpecialFiles.Place(kind, FilePath, elsewhere);
        // Taken before the writer opens, since opening alone might already change the entry.
        string before = SpecialFiles.Fingerprint(FilePath);

        EventsAndCloseWithin10Seconds(new AnalyticsFile(FilePath, _log), 3);

        Assert.Equal(before, SpecialFiles.Fingerprint(FilePath));
        SpecialFiles.AssertUntouched(elsewhere, "root:x:0:0\n");
        // The entry must still be alone in the folder, with no temporary or replacement file
        // beside it.
        Assert.Equal([AnalyticsFile.FileName], Directory.GetFileSystemEntries(_folder.FullName).Select(Path.GetFileName));
        // Three events were sent but a single log line is expected: the failure is reported once,
        // not per event.
        Assert.StartsWith($"Analytics events cannot be written to {FilePath}: ", Assert.Single(_log.Lines));
    }
}
