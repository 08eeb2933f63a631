using System.Collections;
using Seamwright.Engine.Services;
using Seamwright.Engine.Tweens;

namespace Seamwright.Engine.Sequences;

/// <summary>
/// A running timed sequence; it ends with its behaviour. A <see cref="ReusableSequence"/> keeps one handle for all its
/// runs: after it has ended, the same handle stands for its next run.
/// </summary>
public sealed class Coroutine
{
    internal Behaviour? Owner;
    // in the runner's list (a sequence that has ended stays there until the end of the frame's step 5)
    internal bool Listed;
    internal ReusableSequence? Reusable;

    // the routine itself, and under it only when it yields another routine: most sequences never nest, so they
    // cost no stack
    private IEnumerator? _root;
    private Stack<IEnumerator>? _nested;

    internal int Count => _root == null ? 0 : 1 + (_nested?.Count ?? 0);

    internal void Push(IEnumerator routine)
    {
        if (_root == null) _root = routine;
        else (_nested ??= new Stack<IEnumerator>()).Push(routine);
    }

    internal IEnumerator Peek() => _nested is { Count: > 0 } n ? n.Peek() : _root!;

    internal void Pop()
    {
        if (_nested is { Count: > 0 } n)
        {
            // a reusable sequence run under another one is free again once it has ended
            if (n.Pop() is ReusableSequence r) r.InUse = false;
        }
        else _root = null;
    }

    /// <summary>Lets go of the routines still on the stack (a sequence stopped half way).</summary>
    internal void ReleaseRoutines()
    {
        if (_nested != null)
        {
            while (_nested.Count > 0)
                if (_nested.Pop() is ReusableSequence r) r.InUse = false;
        }
        _root = null;
        if (Reusable != null) Reusable.InUse = false;
    }

    internal void Reset(Behaviour? owner)
    {
        Owner = owner;
        _root = null;
        _nested?.Clear();
        Kind = WaitKind.None;
        Until = 0;
        FramesLeft = 0;
        SetInFrame = 0;
        Condition = null;
        Operation = null;
        Other = null;
        Tween = default;
        IsDone = false;
    }
    internal WaitKind Kind;
    internal double Until;
    internal int FramesLeft;
    internal int SetInFrame;
    internal Func<bool>? Condition;
    internal IAsyncOperation? Operation;
    internal Coroutine? Other;
    internal Tween Tween;

    /// <summary>True once the sequence has ended or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

internal enum WaitKind
{
    None,
    NextFrame,
    GameTime,
    RealTime,
    Frames,
    Condition,
    Operation,
    Coroutine,
    Tween,
}

/// <summary>
/// Runs timed sequences written as C# iterators. A sequence runs at once up to its first wait when started,
/// then resumes in frame step 5 once its wait is over; yielding null always waits for a later frame. Yield null (a frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForFrames"/>, <see cref="WaitUntil"/>, an <see cref="IAsyncOperation"/>,
/// a <see cref="Tween"/>, another <see cref="Coroutine"/>, or a nested iterator.
/// </summary>
public sealed class SequenceRunner
{
    private readonly Runtime _runtime;
    // sized up front, so that sequences started in play do not grow them
    private readonly List<Coroutine> _running = new(64);
    private readonly List<Coroutine> _buffer = new(64);

    internal SequenceRunner(Runtime runtime) => _runtime = runtime;

    /// <summary>The number of sequences still running.</summary>
    public int Count => _running.Count;

    /// <summary>
    /// Starts a sequence of the runtime itself: no behaviour owns it, so it goes on across scene loads until it ends
    /// or is stopped. For services that time things on the game's loop (the house adverts' delays).
    /// </summary>
    public Coroutine Run(IEnumerator routine) => Start(null, routine);

    internal Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        Coroutine co;
        bool listed = false;
        if (routine is ReusableSequence reusable)
        {
            co = reusable.Handle;
            if (co.Listed)
            {
                if (!co.IsDone) throw new InvalidOperationException("the sequence is already running; take another one from its pool");
                // it ended earlier in this frame's step 5 and is still in the list: it runs again under the same handle
                co.ReleaseRoutines();
                listed = true;
            }
            co.Reset(owner);
            reusable.InUse = true;
        }
        else co = new Coroutine { Owner = owner };
        co.Push(routine);
        if (owner is { Live: false })
        {
            // a sequence cannot start on a behaviour that is not live
            co.IsDone = true;
            co.ReleaseRoutines();
            return co;
        }
        if (!listed)
        {
            co.Listed = true;
            _running.Add(co);
        }
        Step(co);
        return co;
    }

    /// <summary>Stops a sequence; it does not resume again.</summary>
    public void Stop(Coroutine co) => co.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) co.IsDone = true;
    }

    /// <summary>Resumes every sequence whose wait is over (frame step 5).</summary>
    internal void Resume()
    {
        _buffer.Clear();
        _buffer.AddRange(_running);
        var time = _runtime.Time;
        foreach (var co in _buffer)
        {
            if (co.IsDone) continue;
            if (!Ready(co, time)) continue;
            long probe = _runtime.ProbeStart();
            var top = co.Count > 0 ? co.Peek() : null;
            Step(co);
            _runtime.ProbeEnd(probe, "sequence", top);
        }
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsDone)
            {
                co.Listed = false;
                co.ReleaseRoutines();
            }
            else _running[kept++] = co;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private static bool Ready(Coroutine co, TimeState time)
    {
        switch (co.Kind)
        {
            case WaitKind.NextFrame: return time.FrameCount > co.SetInFrame;
            case WaitKind.GameTime: return time.Time >= co.Until - 1e-9;
            case WaitKind.RealTime: return time.UnscaledTime >= co.Until - 1e-9;
            case WaitKind.Frames: return time.FrameCount > co.SetInFrame && --co.FramesLeft <= 0;
            case WaitKind.Condition: return co.Condition!();
            case WaitKind.Operation: return co.Operation!.IsDone;
            case WaitKind.Coroutine: return co.Other!.IsDone;
            case WaitKind.Tween: return !co.Tween.IsActive;
            default: return true;
        }
    }

    private void Step(Coroutine co)
    {
        var time = _runtime.Time;
        while (true)
        {
            if (co.IsDone) return;
            if (co.Count == 0)
            {
                co.IsDone = true;
                return;
            }
            var top = co.Peek();
            co.SetInFrame = time.FrameCount;
            bool more;
            more = top.MoveNext();
            if (co.IsDone) return;
            if (!more)
            {
                co.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.Kind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Kind = WaitKind.GameTime;
                    co.Until = time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Kind = WaitKind.RealTime;
                    co.Until = time.UnscaledTime + r.Seconds;
                    return;
                case WaitForFrames f:
                    co.Kind = WaitKind.Frames;
                    co.FramesLeft = f.Frames;
                    return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    co.Kind = WaitKind.Condition;
                    co.Condition = u.Condition;
                    return;
                case IAsyncOperation op:
                    if (op.IsDone) continue;
                    co.Kind = WaitKind.Operation;
                    co.Operation = op;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.Kind = WaitKind.Coroutine;
                    co.Other = other;
                    return;
                case Tween tw:
                    if (!tw.IsActive) continue;
                    co.Kind = WaitKind.Tween;
                    co.Tween = tw;
                    return;
                case IEnumerator nested:
                    co.Push(nested);
                    continue;
                default:
                    co.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }
}
