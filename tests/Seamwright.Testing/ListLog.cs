using Seamwright.Engine.Services;

namespace Seamwright.Engine.Testing;

/// <summary>A log that keeps its lines in a list, so that a test can read what the game reported.</summary>
public sealed class ListLog : ILog
{
    /// <summary>Every line written so far, oldest first. Writers lock this list, so lock it too when reading from another thread.</summary>
    public List<string> Lines { get; } = new();

    /// <inheritdoc />
    public void Write(string line)
    {
        lock (Lines)
            Lines.Add(line);
    }

    /// <summary>Forgets every line written so far.</summary>
    public void Clear()
    {
        lock (Lines)
            Lines.Clear();
    }
}
