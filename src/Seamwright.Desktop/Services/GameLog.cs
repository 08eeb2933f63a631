using System.Text;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Services;

/// <summary>
/// The game's diagnostic log: every line goes to standard output and, with <c>--log-file</c>, to that file, exactly as
/// worded. Lines may come from any thread.
/// </summary>
public sealed class GameLog : ILog, IDisposable
{
    private readonly object _gate = new();
    private readonly TextWriter _console;
    private StreamWriter? _file;

    /// <summary>Starts a log that writes to standard output and, when <paramref name="logFile"/> is given, to that file, creating its folder and emptying the file first.</summary>
    /// <exception cref="IOException">The log file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The log file cannot be written.</exception>
    public GameLog(string? logFile)
        : this(logFile, Console.Out)
    {
    }

    internal GameLog(string? logFile, TextWriter console)
    {
        _console = console;
        if (logFile is null)
            return;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(logFile));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        var stream = new FileStream(logFile, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
    }

    public void Write(string line) => Write(line.AsSpan(), ReadOnlySpan<char>.Empty);

    // the pieces are written one after the other, so a line with a name or a count in it costs no new string
    public void Write(string text, string more) => Write(text.AsSpan(), more.AsSpan());

    public void Write(string text, int number)
    {
        Span<char> digits = stackalloc char[11];
        number.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        Write(text.AsSpan(), digits[..n]);
    }

    private void Write(ReadOnlySpan<char> text, ReadOnlySpan<char> more)
    {
        lock (_gate)
        {
            _console.Write(text);
            _console.Write(more);
            _console.WriteLine();
            _console.Flush();
            if (_file is null)
                return;
            try
            {
                _file.Write(text);
                _file.Write(more);
                _file.WriteLine();
                // Flushed line by line so that a crash keeps what was said before it.
                _file.Flush();
            }
            catch (IOException)
            {
                // A full disk must not take the game down; the line still reached standard output.
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
