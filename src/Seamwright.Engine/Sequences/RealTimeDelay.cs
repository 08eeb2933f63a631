namespace Seamwright.Engine.Sequences;

/// <summary>
/// A delay in real time that runs an action when it is over, as a sequence of the runtime (see
/// <see cref="SequenceRunner.Run"/>). It is one object for all its runs, so arming it again and again in play
/// allocates nothing. Arming it while it runs moves its end later; the action may arm it again.
/// </summary>
public sealed class RealTimeDelay : ReusableSequence
{
    private readonly Runtime _runtime;
    private readonly Action _due;
    private double _until;
    private bool _armed;

    /// <summary>Makes the delay; <paramref name="due"/> runs on the game's thread, in frame step 5.</summary>
    public RealTimeDelay(Runtime runtime, Action due)
    {
        _runtime = runtime;
        _due = due;
    }

    /// <summary>True from <see cref="Start"/> until the action has run or the delay was cancelled.</summary>
    public bool Pending => _armed;

    /// <summary>Arms the delay to end <paramref name="seconds"/> of real time from now.</summary>
    public void Start(double seconds)
    {
        _until = _runtime.Time.UnscaledTime + Math.Max(0, seconds);
        _armed = true;
        // a run that is under way sees the new end itself when it wakes (so a delay is only ever moved later)
        if (!InUse || Handle.IsDone) _runtime.Sequences.Run(this);
    }

    /// <summary>Disarms the delay: the action does not run.</summary>
    public void Cancel() => _armed = false;

    /// <inheritdoc/>
    public override bool MoveNext()
    {
        while (_armed)
        {
            double left = _until - _runtime.Time.UnscaledTime;
            if (left > 1e-9)
            {
                Current = Wait.RealSeconds((float)left);
                return true;
            }
            _armed = false;
            _due();
        }
        Current = null;
        return false;
    }
}
