/*
 * Runs the log against a real file in a temporary folder and a string-backed console, then
 * compares what both received. The file takes the lines written before disposal, while the console
 * also gets later ones. xUnit builds a new instance for each case, so each starts with an empty
 * folder that Dispose removes.
 */
using Seamwright.Desktop.Services;

namespace Seamwright.Desktop.Tests.Services;

public sealed class GameLogTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("seamwright-log-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void The_file_holds_exactly_the_lines_written_from_any_thread_and_the_console_gets_them_too()
    {
        string path = Path.Combine(_folder.FullName, "game.log");
        // Leftover text that the new log must discard; the checks on the first byte and on the
        // line count fail if it survives.
        File.WriteAllText(path, "a line from an earlier run\n");
        var console = new StringWriter { NewLine = "\n" };
        var log = new GameLog(path, console);

        Parallel.For(0, 8, thread =>
        {
            for (int i = 0; i < 200; i++)
                log.Write($"thread {thread} line {i}: Ünïcode, commas; \"quotes\"");
        });

        // Readable before disposal: every line is flushed as it is written.
        string[] lines = File.ReadAllText(path).Split('\n');
        log.Dispose();
        log.Write("after the end");

        // The first byte must be the 't' of "thread": neither the 'a' of the old content nor a
        // byte order mark.
        Assert.Equal((byte)'t', File.ReadAllBytes(path)[0]);
        Assert.Equal("", lines[^1]);
        string[] written = lines[..^1];
        var expected = Enumerable.Range(0, 8)
            .SelectMany(t => Enumerable.Range(0, 200).Select(i => $"thread {t} line {i}: Ünïcode, commas; \"quotes\""))
            .Order(StringComparer.Ordinal);
        Assert.Equal(expected, written.Order(StringComparer.Ordinal));
        Assert.Equal([.. written, "after the end", ""], console.ToString().Split('\n'));
        // 8 threads times 200 lines is 1600, so the line written after disposal did not reach the
        // file.
        Assert.Equal(1600, File.ReadAllLines(path).Length);
    }

    [Theory]
    [InlineData(0, "Remaining Characters are 0")]
    [InlineData(-2147483648, "Remaining Characters are -2147483648")]
    [InlineData(2147483647, "Remaining Characters are 2147483647")]
    public void A_line_written_in_pieces_reads_as_one_line(int number, string expected)
    {
        string path = Path.Combine(_folder.FullName, "pieces.log");
        var console = new StringWriter { NewLine = "\n" };
        using (var log = new GameLog(path, console))
        {
            log.Write("Remaining Characters are ", number);
            log.Write("LAST SCENE WAS ", "2.LevelSelectionScene");
            // An empty first piece adds nothing, not even a separator: the line is just "7".
            log.Write("", 7);
        }
        string[] lines = [expected, "LAST SCENE WAS 2.LevelSelectionScene", "7"];
        Assert.Equal(lines, File.ReadAllLines(path));
        Assert.Equal([.. lines, ""], console.ToString().Split('\n'));
    }
}
