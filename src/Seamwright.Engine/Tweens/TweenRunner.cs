using System.Numerics;

namespace Seamwright.Engine.Tweens;

/// <summary>
/// Owns and advances the tweens of a run (reached as <c>runtime.Tweens</c>), once per frame in frame step 6, on the
/// clock the runtime passes in: game time (scaled by the time scale) or, for tweens set to real time, real time.
/// </summary>
/// <remarks>
/// <para>Timing: a tween made at any moment first advances in the next call of <see cref="Advance"/>, by that call's
/// full delta. At steps of 1/60 s a 1 s linear tween reads half-way after the 30th call after its creation and is
/// complete at the 60th. Tweens made inside a tween callback during a call first advance in the next call; tweens killed
/// inside a callback are not advanced again, even later in the same call.</para>
/// <para>The tweens of an object are those whose target is the object itself or one of its components (colour, fill);
/// <see cref="Pause"/>, <see cref="Play"/>, <see cref="Restart"/> and <see cref="Kill"/> act on all of them.
/// A tween whose object has been destroyed is dropped without touching the object and without completing.</para>
/// <para>The hot path allocates nothing: tweens are pooled, and a finished tween's instance is reused for a later one
/// (a <see cref="Tween"/> handle outlives its tween harmlessly).</para>
/// </remarks>
public sealed class TweenRunner
{
    private readonly Runtime _runtime;
    // a scene in full swing runs a few dozen tweens; made up front so that the first busy moment allocates nothing
    private const int Prepared = 256;
    private readonly List<TweenState> _tweens = new(Prepared);
    private readonly Stack<TweenState> _pool = new(Prepared);
    private int _inactive;
    private int _advancing;

    internal TweenRunner(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < Prepared; i++) _pool.Push(new TweenState(this));
    }

    /// <summary>The runtime that owns the runner.</summary>
    public Runtime Runtime => _runtime;

    /// <summary>The number of active tweens (waiting, running or paused).</summary>
    public int Count => _tweens.Count - _inactive;

    /// <summary>Pauses every active tween of <paramref name="target"/>; returns how many were playing and are now paused.</summary>
    public int Pause(SceneObject target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Owner == target && t.Pause()) n++;
        }
        return n;
    }

    /// <summary>Resumes every paused tween of <paramref name="target"/>; returns how many were resumed.</summary>
    public int Play(SceneObject target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Owner == target && t.Play()) n++;
        }
        return n;
    }

    /// <summary>
    /// Restarts every active tween of <paramref name="target"/> (see <see cref="Tween.Restart"/>): each goes back to its
    /// original start value and plays again from the beginning, delay included. Returns how many were restarted.
    /// </summary>
    public int Restart(SceneObject target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Owner == target && t.Restart()) n++;
        }
        return n;
    }

    /// <summary>Kills every active tween of <paramref name="target"/> without completing them; returns how many were killed.</summary>
    public int Kill(SceneObject target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Owner == target && t.Kill()) n++;
        }
        CompactIfIdle();
        return n;
    }

    /// <summary>Kills every active tween; returns how many were killed.</summary>
    public int KillAll()
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].Kill()) n++;
        CompactIfIdle();
        return n;
    }

    /// <summary>The number of active tweens of <paramref name="target"/>.</summary>
    public int CountOf(SceneObject target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Owner == target) n++;
        }
        return n;
    }

    /// <summary>Advances every active tween that existed when the call began (frame step 6) and runs their callbacks.</summary>
    internal void Advance(float scaledDelta, float realDelta)
    {
        _advancing++;
        try
        {
            int n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive) continue;
                long probe = _runtime.ProbeStart();
                t.Step(scaledDelta, realDelta);
                _runtime.ProbeEnd(probe, "tween of", t.Target);
            }
        }
        finally
        {
            _advancing--;
        }
        CompactIfIdle();
    }

    /// <summary>Drops the tweens whose object has been destroyed (after a scene load).</summary>
    internal void KillDestroyed()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && (t.Owner == null || t.Owner.IsDestroyed)) t.Kill();
        }
        CompactIfIdle();
    }

    /// <summary>True while a tween carries <paramref name="target"/> somewhere (its position, not paused, not endless): it is in flight.</summary>
    public bool InFlight(SceneObject target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Owner == target && t.Carries && !t.IsPaused && t.Loops > 0) return true;
        }
        return false;
    }

    /// <summary>
    /// True while a move that joined the guard is running and can go on (not paused, not endless, its clock running):
    /// a move on game time that a pop-up has stopped (time scale 0, or the host holding the game) cannot finish until
    /// the pop-up goes, so it must not refuse the pop-up's own buttons.
    /// </summary>
    internal bool AnyGuarding()
    {
        var time = _runtime.Time;
        bool gameClockStopped = time.HeldByHost || !(time.TimeScale > 0);
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !t.Guarding || !t.Moves || t.IsPaused || t.Loops <= 0 || t.Owner is not { IsDestroyed: false }) continue;
            if (gameClockStopped && !t.IsRealTime) continue;
            return true;
        }
        return false;
    }

    internal Tween Create(TweenKind kind, SceneObject owner, Component? component, Vector4 goal, float duration, float height = 0, int hops = 0)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var t = _pool.Count > 0 ? _pool.Pop() : new TweenState(this);
        t.Init(kind, owner, component, goal, duration, height, hops);
        t.Guarding = _runtime.Guard.Acting;
        _tweens.Add(t);
        return new Tween(t);
    }

    internal void NoteInactive() => _inactive++;

    // removal waits until no Advance is running, so indices stay valid for the loop
    private void CompactIfIdle()
    {
        if (_advancing > 0 || _inactive == 0) return;
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsActive)
            {
                _tweens[w++] = t;
            }
            else
            {
                t.Recycle();
                _pool.Push(t);
            }
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        _inactive = 0;
    }
}
