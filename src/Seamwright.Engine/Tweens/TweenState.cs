using System.Numerics;

namespace Seamwright.Engine.Tweens;

internal enum TweenKind
{
    Move,
    MoveX,
    MoveY,
    LocalMove,
    LocalMoveX,
    LocalMoveY,
    Scale,
    ScaleX,
    ScaleY,
    Rotate,
    RotateAdd,
    Jump,
    LocalJump,
    SpriteColor,
    GraphicColor,
    ImageFill,
}

/// <summary>
/// The pooled body of a tween: once it has completed or been killed the runner takes it back and hands it out again for
/// a later tween, bumping <see cref="Generation"/>; a <see cref="Tween"/> handle made for one generation does nothing
/// once the body serves another.
/// </summary>
internal sealed class TweenState
{
    private const double Epsilon = 1e-6;

    private readonly TweenRunner _runner;

    internal TweenKind Kind;
    private SceneObject? _owner;
    private Component? _component;
    private Vector4 _goal;
    private Vector4 _from;
    private Vector4 _change;
    private Vector4 _end;
    private float _height;
    private int _hops;

    private float _duration;
    private float _delay;
    private Ease _ease;
    private int _loops;
    private LoopType _loopType;
    private bool _realTime;
    private Action? _onStart;
    private Action? _onComplete;

    private bool _active;
    private bool _paused;
    private bool _started;
    private bool _inDelay;
    private double _delayLeft;
    private double _elapsed;
    private int _loopsDone;

    internal TweenState(TweenRunner runner) => _runner = runner;

    // made by a guarded press or by a callback of its work: its callbacks go on with that work, and while it moves
    // something (position, size, turn) the run's guard stays busy; a colour or a fill is only a look
    internal bool Guarding;

    internal bool Moves => Kind < TweenKind.SpriteColor;

    // changes where its object is (a move or a jump), not its size or turn
    internal bool Carries => Kind < TweenKind.Scale || Kind is TweenKind.Jump or TweenKind.LocalJump;

    /// <summary>Rises each time the instance is taken back by the runner for reuse; compare it to tell a stale reference.</summary>
    public int Generation { get; private set; }

    /// <summary>True from creation until the tween completes or is killed (also while it waits its delay or is paused).</summary>
    public bool IsActive => _active;

    /// <summary>True while the tween is paused.</summary>
    public bool IsPaused => _paused;

    /// <summary>True once the delay is over and the start value has been captured.</summary>
    public bool HasStarted => _started;

    /// <summary>The object whose value (or whose component's value) the tween changes; null once recycled.</summary>
    public SceneObject? Target => _owner;

    /// <summary>The length of one loop, in seconds.</summary>
    public float Duration => _duration;

    /// <summary>The wait before the tween starts, in seconds.</summary>
    public float Delay => _delay;

    /// <summary>The ease of the tween.</summary>
    public Ease Ease => _ease;

    /// <summary>The number of loops played in all; −1 repeats endlessly.</summary>
    public int Loops => _loops;

    /// <summary>How the loops repeat.</summary>
    public LoopType LoopType => _loopType;

    /// <summary>True when the tween runs on real time, ignoring the time scale.</summary>
    public bool IsRealTime => _realTime;

    /// <summary>The number of loops played to their end so far.</summary>
    public int CompletedLoops => _loopsDone;

    /// <summary>Sets the ease (the default is <see cref="Tweens.Ease.OutQuad"/>).</summary>
    public TweenState SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>
    /// Sets the wait before the tween starts, in seconds of the tween's clock. The start value is captured, and
    /// <see cref="OnStart"/> called, when the wait is over. Negative values count as 0.
    /// </summary>
    public TweenState SetDelay(float seconds)
    {
        if (!(seconds > 0)) seconds = 0;
        if (_inDelay) _delayLeft += seconds - _delay;
        _delay = seconds;
        return this;
    }

    /// <summary>
    /// Sets how many loops the tween plays in all (1 by default; −1 or any negative count repeats endlessly and never
    /// completes; 0 counts as 1) and how they repeat. Time that runs past the end of a loop carries into the next.
    /// A <see cref="Tweens.LoopType.Yoyo"/> loop that runs backwards plays the forward loop mirrored in time.
    /// </summary>
    public TweenState SetLoops(int count, LoopType type = LoopType.Restart)
    {
        _loops = count < 0 ? -1 : count == 0 ? 1 : count;
        _loopType = type;
        return this;
    }

    /// <summary>Runs the tween on real time (true), which ignores the time scale and so runs while the game is paused, or on game time (false, the default).</summary>
    public TweenState SetRealTime(bool realTime = true)
    {
        _realTime = realTime;
        return this;
    }

    /// <summary>
    /// Whether the tween holds the run's guard (see <see cref="ActionGuard"/>). A move made by a guarded press holds it
    /// by default; false lets the next press act at once (a note flying into the drawer while the next one is tapped).
    /// </summary>
    public TweenState SetGuarded(bool guarded)
    {
        Guarding = guarded && _runner.Runtime.Guard.Acting;
        return this;
    }

    /// <summary>Sets the action called once, when the delay is over and the start value has been captured (replacing any earlier one).</summary>
    public TweenState OnStart(Action? action)
    {
        _onStart = action;
        return this;
    }

    /// <summary>Sets the action called once, after the final value has been set exactly (replacing any earlier one). A killed tween never calls it.</summary>
    public TweenState OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Stops advancing the tween; the value stays where it is. Returns false when it was already paused or is not active.</summary>
    public bool Pause()
    {
        if (!_active || _paused) return false;
        _paused = true;
        return true;
    }

    /// <summary>Resumes a paused tween. Returns false when it was not paused or is not active.</summary>
    public bool Play()
    {
        if (!_active || !_paused) return false;
        _paused = false;
        return true;
    }

    /// <summary>
    /// Puts the value back to the start value captured when the tween first started and plays the tween again from the
    /// beginning, delay and loops included, unpaused. A tween still in its first delay restores nothing; the start value
    /// is not captured again and <see cref="OnStart"/> is not called again. Returns false when the tween is not active.
    /// </summary>
    public bool Restart()
    {
        if (!_active) return false;
        if (_started && !OwnerGone) Apply(0f);
        _elapsed = 0;
        _loopsDone = 0;
        _delayLeft = _delay;
        _inDelay = true;
        _paused = false;
        return true;
    }

    /// <summary>Stops the tween for good without completing it: the value stays where it is and <see cref="OnComplete"/> is not called. Returns false when it was not active.</summary>
    public bool Kill()
    {
        if (!_active) return false;
        _active = false;
        _runner.NoteInactive();
        return true;
    }

    internal void Init(TweenKind kind, SceneObject owner, Component? component, Vector4 goal, float duration, float height, int hops)
    {
        Kind = kind;
        _owner = owner;
        _component = component;
        _goal = goal;
        _height = height;
        _hops = hops;
        _duration = float.IsNaN(duration) ? 0 : duration;
        _delay = 0;
        _ease = Ease.OutQuad;
        _loops = 1;
        _loopType = LoopType.Restart;
        _realTime = false;
        _onStart = null;
        _onComplete = null;
        _active = true;
        _paused = false;
        _started = false;
        _inDelay = true;
        _delayLeft = 0;
        _elapsed = 0;
        _loopsDone = 0;
    }

    internal void Recycle()
    {
        Generation++;
        _owner = null;
        _component = null;
        _onStart = null;
        _onComplete = null;
        _active = false;
        Guarding = false;
    }

    internal SceneObject? Owner => _owner;

    private bool OwnerGone => _owner == null || _owner.IsDestroyed;

    internal void Step(float scaledDelta, float realDelta)
    {
        if (OwnerGone)
        {
            Kill();
            return;
        }
        if (_paused) return;
        double dt = _realTime ? realDelta : scaledDelta;
        if (!(dt > 0)) dt = 0;

        if (_inDelay)
        {
            _delayLeft -= dt;
            if (_delayLeft > Epsilon) return;
            dt = _delayLeft < 0 ? -_delayLeft : 0;
            _delayLeft = 0;
            _inDelay = false;
            if (!_started)
            {
                _started = true;
                Capture();
                Call(_onStart);
                // the callback may have killed, paused or restarted this tween, or destroyed its target
                if (!_active || _paused || _inDelay) return;
                if (OwnerGone)
                {
                    Kill();
                    return;
                }
            }
        }

        if (!(_duration > 0))
        {
            Apply(1f);
            Complete();
            return;
        }

        _elapsed += dt;
        while (_elapsed >= _duration - Epsilon)
        {
            _loopsDone++;
            if (_loops > 0 && _loopsDone >= _loops)
            {
                Apply(IsBackward(_loopsDone - 1) ? 0f : 1f);
                Complete();
                return;
            }
            _elapsed -= _duration;
            if (_elapsed < 0) _elapsed = 0;
        }

        float t = (float)(_elapsed / _duration);
        Apply(IsBackward(_loopsDone) ? Easing.Evaluate(_ease, 1f - t) : Easing.Evaluate(_ease, t));
    }

    private bool IsBackward(int loopIndex) => _loopType == LoopType.Yoyo && (loopIndex & 1) == 1;

    private void Complete()
    {
        _active = false;
        _runner.NoteInactive();
        Call(_onComplete);
    }

    // a guarded tween's callbacks go on with its press's work: what they start joins the guard too
    private void Call(Action? callback)
    {
        if (callback == null) return;
        if (!Guarding)
        {
            callback();
            return;
        }
        var guard = _runner.Runtime.Guard;
        guard.Continue();
        try { callback(); }
        finally { guard.End(); }
    }

    private void Capture()
    {
        _from = Read();
        switch (Kind)
        {
            case TweenKind.Rotate:
                _end = _goal;
                _change = new Vector4(DeltaAngle(_from.X, _goal.X), DeltaAngle(_from.Y, _goal.Y), DeltaAngle(_from.Z, _goal.Z), 0);
                break;
            case TweenKind.RotateAdd:
                _change = _goal;
                _end = _from + _goal;
                break;
            default:
                _end = _goal;
                _change = _goal - _from;
                break;
        }
    }

    /// <summary>The signed turn of at most 180° in size from one angle to another, in degrees.</summary>
    internal static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d < 0) d += 360f;
        if (d > 180f) d -= 360f;
        return d;
    }

    private Vector4 Read()
    {
        var o = _owner!;
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                return new Vector4(o.Position, 0);
            case TweenKind.MoveX: return new Vector4(o.Position.X, 0, 0, 0);
            case TweenKind.MoveY: return new Vector4(o.Position.Y, 0, 0, 0);
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
                return new Vector4(o.LocalPosition, 0);
            case TweenKind.LocalMoveX: return new Vector4(o.LocalPosition.X, 0, 0, 0);
            case TweenKind.LocalMoveY: return new Vector4(o.LocalPosition.Y, 0, 0, 0);
            case TweenKind.Scale: return new Vector4(o.LocalScale, 0);
            case TweenKind.ScaleX: return new Vector4(o.LocalScale.X, 0, 0, 0);
            case TweenKind.ScaleY: return new Vector4(o.LocalScale.Y, 0, 0, 0);
            case TweenKind.Rotate: return new Vector4(o.EulerAngles, 0);
            case TweenKind.RotateAdd: return new Vector4(o.RotationZ, 0, 0, 0);
            case TweenKind.SpriteColor: return ToVector(((SpriteRenderer)_component!).Color);
            case TweenKind.GraphicColor: return ToVector(((Graphic)_component!).Color);
            case TweenKind.ImageFill: return new Vector4(((Image)_component!).FillAmount, 0, 0, 0);
            default: return default;
        }
    }

    // p is the eased progress: 0 gives the start value and 1 the end value, both exactly
    private void Apply(float p)
    {
        var o = _owner!;
        var v = p == 1f ? _end : _from + _change * p;
        switch (Kind)
        {
            case TweenKind.Move:
                o.Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.MoveX:
            {
                var pos = o.Position;
                pos.X = v.X;
                o.Position = pos;
                break;
            }
            case TweenKind.MoveY:
            {
                var pos = o.Position;
                pos.Y = v.X;
                o.Position = pos;
                break;
            }
            case TweenKind.LocalMove:
                o.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalMoveX:
            {
                var pos = o.LocalPosition;
                pos.X = v.X;
                o.LocalPosition = pos;
                break;
            }
            case TweenKind.LocalMoveY:
            {
                var pos = o.LocalPosition;
                pos.Y = v.X;
                o.LocalPosition = pos;
                break;
            }
            case TweenKind.Scale:
                o.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.ScaleX:
            {
                var s = o.LocalScale;
                s.X = v.X;
                o.LocalScale = s;
                break;
            }
            case TweenKind.ScaleY:
            {
                var s = o.LocalScale;
                s.Y = v.X;
                o.LocalScale = s;
                break;
            }
            case TweenKind.Rotate:
                o.EulerAngles = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.RotateAdd:
                o.RotationZ = v.X;
                break;
            case TweenKind.Jump:
                o.Position = new Vector3(v.X, v.Y + _height * Hop(p), v.Z);
                break;
            case TweenKind.LocalJump:
                o.LocalPosition = new Vector3(v.X, v.Y + _height * Hop(p), v.Z);
                break;
            case TweenKind.SpriteColor:
                ((SpriteRenderer)_component!).Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.GraphicColor:
                ((Graphic)_component!).Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.ImageFill:
                ((Image)_component!).FillAmount = v.X;
                break;
        }
    }

    private float Hop(float p)
    {
        if (p == 1f) return 0f;
        float q = p * _hops;
        q -= MathF.Floor(q);
        return 4f * q * (1f - q);
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
}
