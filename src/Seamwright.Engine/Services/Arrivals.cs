namespace Seamwright.Engine.Services;

/// <summary>
/// Work that finishes on another thread (a web answer, a decoded picture). The game reads it once
/// <see cref="IsDone"/> is true; under an <see cref="ArrivalGate"/> that holds, that happens only at a frame the run
/// fixes, whatever the other thread's timing.
/// </summary>
public abstract class BackgroundOperation : IAsyncOperation
{
    private readonly ManualResetEventSlim _finished = new(false);
    private int _claimed;
    private volatile bool _isFinished;
    private bool _held;
    private bool _entered;

    /// <summary>Makes the operation; <paramref name="maxWait"/> bounds how long a holding gate waits for it.</summary>
    protected BackgroundOperation(TimeSpan maxWait) => MaxWait = maxWait;

    /// <summary>The longest the game's thread waits for it in a run whose gate holds: its own time-out and a little.</summary>
    public TimeSpan MaxWait { get; }

    /// <summary>True once the result is the game's to read.</summary>
    public bool IsDone => _held ? _entered : _isFinished;

    /// <summary>
    /// Takes the right to write the result: true for the first caller only (the worker thread, or the gate giving up
    /// on it), who writes the result and then calls <see cref="Finished"/>.
    /// </summary>
    protected bool Claim() => Interlocked.CompareExchange(ref _claimed, 1, 0) == 0;

    /// <summary>Marks the result written, after a successful <see cref="Claim"/>.</summary>
    protected void Finished()
    {
        _isFinished = true;
        _finished.Set();
    }

    /// <summary>Writes the result of an operation that did not finish within <see cref="MaxWait"/>; called after a successful <see cref="Claim"/>.</summary>
    protected abstract void TimedOut();

    internal void Hold() => _held = true;

    internal void Enter()
    {
        if (!_finished.Wait(MaxWait) && Claim())
        {
            TimedOut();
            Finished();
        }
        // a worker that claimed the result is writing it now
        _finished.Wait();
        _entered = true;
    }
}

/// <summary>
/// Where results from other threads enter the game. In a real-time run it lets them through as they finish, and the
/// game's thread never waits. In a fixed-step run it holds them: an operation started in one frame enters at the
/// start of the next, which waits for it (at most for the operation's own time-out), so it enters in the same frame
/// every time.
/// </summary>
public sealed class ArrivalGate
{
    private readonly List<BackgroundOperation> _pending = new(8);

    /// <summary>True when results enter at fixed frames (fixed-step runs and tests).</summary>
    public bool Holds { get; set; }

    /// <summary>Takes in an operation just started on the game's thread.</summary>
    public void Track(BackgroundOperation operation)
    {
        if (!Holds) return;
        operation.Hold();
        _pending.Add(operation);
    }

    /// <summary>Lets in, oldest first, every operation started before this frame (frame step 1).</summary>
    internal void BeginFrame()
    {
        int count = _pending.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++) _pending[i].Enter();
        _pending.RemoveRange(0, count);
    }
}
