using System.Collections;

namespace Seamwright.Engine.Sequences;

/// <summary>
/// A timed sequence written as a class rather than an iterator method, for sequences started again and again in play:
/// an iterator method makes a new object at every call, while this object and the handle it runs under serve every run.
/// Take instances from a <see cref="SequencePool{T}"/>, set them up and start them like any sequence; one is free again
/// once its run has ended or was stopped. <see cref="MoveNext"/> does one step and sets <see cref="Current"/> to what it
/// waits for, exactly as an iterator's <c>yield return</c> would.
/// </summary>
public abstract class ReusableSequence : IEnumerator
{
    // made with the sequence, not at its first run in the middle of play
    internal readonly Coroutine Handle;

    /// <summary>Makes the sequence and the handle every run of it uses.</summary>
    protected ReusableSequence() => Handle = new Coroutine { Reusable = this };

    /// <summary>True from the moment it is taken from its pool until its run has ended or was stopped.</summary>
    public bool InUse { get; internal set; }

    /// <summary>What the last step waits for (null: the next frame).</summary>
    public object? Current { get; protected set; }

    /// <summary>Does the next step; false once the sequence is over.</summary>
    public abstract bool MoveNext();

    /// <summary>Not supported: a sequence is set up again by its own method before each run.</summary>
    public void Reset() => throw new NotSupportedException();
}

/// <summary>Hands out reusable sequences of one kind, making a new one only when every one made so far is running.</summary>
public sealed class SequencePool<T> where T : ReusableSequence, new()
{
    private readonly List<T> _made = new();

    /// <summary>Makes <paramref name="count"/> sequences now (while a scene is built), so that play makes none.</summary>
    public SequencePool(int count = 1)
    {
        for (int i = 0; i < count; i++) _made.Add(new T());
    }

    /// <summary>How many sequences the pool has made.</summary>
    public int Made => _made.Count;

    /// <summary>A sequence that is not running, marked in use; start it at once (one taken and never started stays taken).</summary>
    public T Take()
    {
        foreach (var s in _made)
        {
            if (s.InUse) continue;
            s.InUse = true;
            return s;
        }
        var made = new T { InUse = true };
        _made.Add(made);
        return made;
    }
}
