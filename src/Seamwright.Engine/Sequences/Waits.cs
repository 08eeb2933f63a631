namespace Seamwright.Engine.Sequences;

/// <summary>Waits a number of seconds of game time (scaled by the time scale; stands still at time scale 0).</summary>
public sealed class WaitForSeconds
{
    /// <summary>Creates the wait.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;
    /// <summary>The length of the wait.</summary>
    public float Seconds { get; set; }
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>Creates the wait.</summary>
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    /// <summary>The length of the wait.</summary>
    public float Seconds { get; set; }
}

/// <summary>Waits a number of frames (yielding null waits one).</summary>
public sealed class WaitForFrames
{
    /// <summary>Creates the wait.</summary>
    public WaitForFrames(int frames) => Frames = frames;
    /// <summary>The number of frames.</summary>
    public int Frames { get; set; }
}

/// <summary>Waits until a condition holds; the condition is tested once per frame.</summary>
public sealed class WaitUntil
{
    /// <summary>Creates the wait.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition;
    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; set; }
}

/// <summary>
/// Reusable waits. A sequence reads a yielded wait at once and keeps no reference to it,
/// so these instances can be handed out again and sequences allocate nothing per step.
/// </summary>
public static class Wait
{
    [ThreadStatic] private static WaitForSeconds? t_seconds;
    [ThreadStatic] private static WaitForSecondsRealtime? t_real;
    [ThreadStatic] private static WaitForFrames? t_frames;

    /// <summary>A wait of <paramref name="seconds"/> of game time.</summary>
    public static WaitForSeconds Seconds(float seconds)
    {
        var w = t_seconds ??= new WaitForSeconds(0);
        w.Seconds = seconds;
        return w;
    }

    /// <summary>A wait of <paramref name="seconds"/> of real time.</summary>
    public static WaitForSecondsRealtime RealSeconds(float seconds)
    {
        var w = t_real ??= new WaitForSecondsRealtime(0);
        w.Seconds = seconds;
        return w;
    }

    /// <summary>A wait of <paramref name="frames"/> frames.</summary>
    public static WaitForFrames Frames(int frames)
    {
        var w = t_frames ??= new WaitForFrames(0);
        w.Frames = frames;
        return w;
    }
}
