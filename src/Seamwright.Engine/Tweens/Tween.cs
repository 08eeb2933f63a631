namespace Seamwright.Engine.Tweens;

/// <summary>
/// A handle to one running animation of a value of a scene object or of one of its components, made by the extensions
/// in <see cref="TweenExtensions"/> and advanced by the run's <see cref="TweenRunner"/>. Settings chain:
/// <c>obj.TweenMoveX(2.3f, 2f).SetEase(Ease.OutBack).SetDelay(0.2f).SetLoops(-1)</c>.
/// </summary>
/// <remarks>
/// <para>A tween waits its delay, then captures its start value from the target, calls <see cref="OnStart"/>, and
/// moves the value from that start to its end over <see cref="Duration"/> seconds, shaped by its ease (out-quad unless
/// another is set). Once its last loop ends it sets the final value exactly and then calls <see cref="OnComplete"/>.</para>
/// <para>Tweens are pooled, so that making one allocates nothing: once a tween has completed or been killed, what it
/// ran on is handed out again for a later tween. A handle kept past that moment does nothing: it reads as inactive,
/// and its setters and controls leave the later tween, which may move another object, alone. The default handle is
/// such a handle.</para>
/// </remarks>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal Tween(TweenState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    // the body while it still runs this handle's tween
    private TweenState? Live => _state != null && _state.Generation == _generation ? _state : null;

    /// <summary>True from creation until the tween completes or is killed (also while it waits its delay or is paused).</summary>
    public bool IsActive => Live is { IsActive: true };

    /// <summary>True while the tween is paused.</summary>
    public bool IsPaused => Live is { IsPaused: true };

    /// <summary>True once the delay is over and the start value has been captured.</summary>
    public bool HasStarted => Live is { HasStarted: true };

    /// <summary>The object whose value (or whose component's value) the tween changes; null once the tween is over.</summary>
    public SceneObject? Target => Live?.Target;

    /// <summary>The length of one loop, in seconds.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>The wait before the tween starts, in seconds.</summary>
    public float Delay => Live?.Delay ?? 0f;

    /// <summary>The ease of the tween.</summary>
    public Ease Ease => Live?.Ease ?? Ease.OutQuad;

    /// <summary>The number of loops played in all; −1 repeats endlessly.</summary>
    public int Loops => Live?.Loops ?? 0;

    /// <summary>How the loops repeat.</summary>
    public LoopType LoopType => Live?.LoopType ?? LoopType.Restart;

    /// <summary>True when the tween runs on real time, ignoring the time scale.</summary>
    public bool IsRealTime => Live is { IsRealTime: true };

    /// <summary>The number of loops played to their end so far.</summary>
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    /// <summary>Sets the ease (the default is <see cref="Tweens.Ease.OutQuad"/>).</summary>
    public Tween SetEase(Ease ease)
    {
        Live?.SetEase(ease);
        return this;
    }

    /// <summary>
    /// Sets the wait before the tween starts, in seconds of the tween's clock. The start value is captured, and
    /// <see cref="OnStart"/> called, when the wait is over. Negative values count as 0.
    /// </summary>
    public Tween SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    /// <summary>
    /// Sets how many loops the tween plays in all (1 by default; −1 or any negative count repeats endlessly and never
    /// completes; 0 counts as 1) and how they repeat. Time that runs past the end of a loop carries into the next.
    /// A <see cref="Tweens.LoopType.Yoyo"/> loop that runs backwards plays the forward loop mirrored in time.
    /// </summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Live?.SetLoops(count, type);
        return this;
    }

    /// <summary>Runs the tween on real time (true), which ignores the time scale and so runs while the game is paused, or on game time (false, the default).</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        Live?.SetRealTime(realTime);
        return this;
    }

    /// <summary>
    /// Whether the tween holds the run's guard (see <see cref="ActionGuard"/>). A move made by a guarded press holds it
    /// by default; false lets the next press act at once (a note flying into the drawer while the next one is tapped).
    /// </summary>
    public Tween SetGuarded(bool guarded)
    {
        Live?.SetGuarded(guarded);
        return this;
    }

    /// <summary>Sets the action called once, when the delay is over and the start value has been captured (replacing any earlier one).</summary>
    public Tween OnStart(Action? action)
    {
        Live?.OnStart(action);
        return this;
    }

    /// <summary>Sets the action called once, after the final value has been set exactly (replacing any earlier one). A killed tween never calls it.</summary>
    public Tween OnComplete(Action? action)
    {
        Live?.OnComplete(action);
        return this;
    }

    /// <summary>Stops advancing the tween; the value stays where it is. Returns false when it was already paused or is not active.</summary>
    public bool Pause() => Live?.Pause() ?? false;

    /// <summary>Resumes a paused tween. Returns false when it was not paused or is not active.</summary>
    public bool Play() => Live?.Play() ?? false;

    /// <summary>
    /// Puts the value back to the start value captured when the tween first started and plays the tween again from the
    /// beginning, delay and loops included, unpaused. A tween still in its first delay restores nothing; the start value
    /// is not captured again and <see cref="OnStart"/> is not called again. Returns false when the tween is not active.
    /// </summary>
    public bool Restart() => Live?.Restart() ?? false;

    /// <summary>Stops the tween for good without completing it: the value stays where it is and <see cref="OnComplete"/> is not called. Returns false when it was not active.</summary>
    public bool Kill() => Live?.Kill() ?? false;

    /// <inheritdoc/>
    public bool Equals(Tween other) => _state == other._state && _generation == other._generation;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(_state, _generation);

    /// <summary>True when both handles are for the same tween.</summary>
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    /// <summary>True when the handles are for different tweens.</summary>
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
