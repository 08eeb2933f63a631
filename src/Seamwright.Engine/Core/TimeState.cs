namespace Seamwright.Engine;

/// <summary>The clock of a run: the frame's durations (scaled and real), the time scale and the frame count.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    /// <summary>The game-time duration of the current frame: the real duration times <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>The real duration of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game time since the run started.</summary>
    public double Time { get; private set; }
    /// <summary>Real time since the run started.</summary>
    public double UnscaledTime { get; private set; }
    /// <summary>The number of frames begun so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>How fast game time runs: 0 stops it (and tweens, sequences and animations on it), 1 is normal.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>
    /// Holds game time still as a time scale of 0 does, for the host (the window is away), kept apart from
    /// <see cref="TimeScale"/>, which the game's pop-ups set: lifting either leaves the other's pause in force.
    /// </summary>
    public bool HeldByHost { get; set; }

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * (HeldByHost ? 0f : _timeScale);
        UnscaledTime += realDelta;
        Time += DeltaTime;
    }
}
