using System.Numerics;
using Seamwright.Engine.Input;

namespace Seamwright.Engine.Autoplay;

/// <summary>
/// A small child at the screen for a while: taps, double taps, mashing, drags to the edges and past them, long holds,
/// grabs at whatever is moving, and the back key now and then. Every event goes into the same queue as the mouse.
/// Aimed mostly at what is on screen (buttons, things that take a press, pictures), sometimes anywhere. Its draws come
/// from a random source of its own, so a storm leaves the game's own draws as they are, and the same seed gives the
/// same storm.
/// </summary>
public sealed class InputStorm
{
    private enum Gesture { Tap, DoubleTap, Mash, DragToEdge, Drag, LongHold, GrabMoving, Back, Pause }

    // how often each gesture comes, out of their sum
    private static readonly (Gesture Kind, int Weight)[] s_weights =
    {
        (Gesture.Tap, 24), (Gesture.DoubleTap, 12), (Gesture.Mash, 10), (Gesture.DragToEdge, 12), (Gesture.Drag, 10),
        (Gesture.LongHold, 9), (Gesture.GrabMoving, 12), (Gesture.Back, 3), (Gesture.Pause, 8),
    };

    private readonly Runtime _runtime;
    private readonly SeededRandom _random;
    private readonly double _seconds;
    private readonly Queue<(int Frame, InputEvent Event)> _plan = new();
    private readonly List<SceneObject> _pressable = new();
    private readonly List<SceneObject> _pictures = new();
    private readonly List<SceneObject> _moving = new();
    private readonly Dictionary<SceneObject, Vector3> _lastSeen = new();
    private int _frame;
    private int _loadCount = -1;

    /// <summary>A storm of <paramref name="seconds"/> of unscaled time from now, its draws fixed by <paramref name="seed"/>.</summary>
    public InputStorm(Runtime runtime, int seed, double seconds)
    {
        _runtime = runtime;
        _random = new SeededRandom(seed);
        _seconds = runtime.Time.UnscaledTime + seconds;
    }

    /// <summary>The storm's own seed for a run seeded with <paramref name="runSeed"/>: another stream than the game's.</summary>
    public static int SeedFor(int runSeed) => unchecked(runSeed * -1640531535 + 0x5EA3);

    /// <summary>True once its time is up and it has let go of the pointer and the back key.</summary>
    public bool Finished { get; private set; }

    /// <summary>The gestures made so far.</summary>
    public int Gestures { get; private set; }

    /// <summary>Call before every frame: queues the events due this frame.</summary>
    public void BeforeFrame()
    {
        if (Finished) return;
        var input = _runtime.Input;
        if (_runtime.Time.UnscaledTime >= _seconds - 1e-9)
        {
            // the storm ends with nothing held, so whoever plays on starts from a plain pointer
            _plan.Clear();
            input.Release();
            input.Enqueue(new InputEvent(InputEventKind.BackUp));
            Finished = true;
            return;
        }
        Look();
        if (_plan.Count == 0) Plan();
        while (_plan.Count > 0 && _plan.Peek().Frame <= _frame) input.Enqueue(_plan.Dequeue().Event);
        _frame++;
    }

    // what is on screen now, and what has moved since the last frame
    private void Look()
    {
        _pressable.Clear();
        _pictures.Clear();
        _moving.Clear();
        if (_runtime.Scenes.LoadCount != _loadCount)
        {
            _loadCount = _runtime.Scenes.LoadCount;
            _lastSeen.Clear();
        }
        foreach (var root in _runtime.Scenes.Active.Roots) Collect(root);
        foreach (var root in _runtime.Scenes.Survivors.Roots) Collect(root);
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        bool pressable = o.GetComponent<Button>() != null || o.GetComponent<PolygonCollider2D>() != null;
        bool picture = o.GetComponent<WorldRenderer>() != null || o.GetComponent<UIRect>() != null;
        if (pressable) _pressable.Add(o);
        else if (picture) _pictures.Add(o);
        if (pressable || picture)
        {
            var at = o.Position;
            if (_lastSeen.TryGetValue(o, out var was) && Vector3.DistanceSquared(was, at) > 1e-8f) _moving.Add(o);
            _lastSeen[o] = at;
        }
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
    }

    private void Plan()
    {
        Gestures++;
        int at = _frame;
        switch (Pick())
        {
            case Gesture.Tap:
                at = Tap(at, Aim());
                break;
            case Gesture.DoubleTap:
            {
                var p = Aim();
                at = Tap(at, p);
                at = Tap(at + _random.Range(1, 6), Jitter(p, 6));
                break;
            }
            case Gesture.Mash:
            {
                var p = Aim();
                int taps = _random.Range(4, 12);
                for (int i = 0; i < taps; i++) at = Tap(at + _random.Range(0, 3), Jitter(p, 40));
                break;
            }
            case Gesture.DragToEdge:
                at = Drag(at, Aim(), Edge(), _random.Range(6, 40));
                break;
            case Gesture.Drag:
                at = Drag(at, Aim(), Aim(), _random.Range(8, 50));
                break;
            case Gesture.LongHold:
            {
                var p = Aim();
                Add(at, InputEventKind.Press, p);
                int hold = _random.Range(60, 300);
                for (int i = 20; i < hold; i += 20) Add(at + i, InputEventKind.Move, Jitter(p, 8));
                at += hold;
                Add(at, InputEventKind.Release);
                break;
            }
            case Gesture.GrabMoving:
            {
                var from = _moving.Count > 0 ? Centre(_moving[_random.Range(0, _moving.Count)]) : Aim();
                at = _random.Range(0, 2) == 0 ? Tap(at, from) : Drag(at, from, _random.Range(0, 3) == 0 ? Edge() : Aim(), _random.Range(4, 30));
                break;
            }
            case Gesture.Back:
                Add(at, InputEventKind.BackDown);
                Add(at + _random.Range(1, 4), InputEventKind.BackUp);
                at += 4;
                break;
            case Gesture.Pause:
                at += _random.Range(6, 50);
                break;
        }
        // a short breath before the next gesture, sometimes none at all
        Add(at + _random.Range(0, 15), InputEventKind.Move, Aim());
    }

    private Gesture Pick()
    {
        int sum = 0;
        foreach (var (_, w) in s_weights) sum += w;
        int roll = _random.Range(0, sum);
        foreach (var (kind, w) in s_weights)
        {
            if (roll < w) return kind;
            roll -= w;
        }
        return Gesture.Tap;
    }

    private int Tap(int at, Vector2 p)
    {
        Add(at, InputEventKind.Press, p);
        at += _random.Range(1, 4);
        Add(at, InputEventKind.Release);
        return at + 1;
    }

    private int Drag(int at, Vector2 from, Vector2 to, int frames)
    {
        Add(at, InputEventKind.Press, from);
        for (int i = 1; i <= frames; i++) Add(at + i, InputEventKind.Move, Vector2.Lerp(from, to, i / (float)frames));
        at += frames + _random.Range(0, 20);
        Add(at, InputEventKind.Release);
        return at + 1;
    }

    private void Add(int frame, InputEventKind kind, Vector2 at = default) => _plan.Enqueue((frame, new InputEvent(kind, at)));

    // mostly something that takes a press, sometimes a picture, sometimes anywhere at all
    private Vector2 Aim()
    {
        int roll = _random.Range(0, 10);
        if (roll < 6 && _pressable.Count > 0) return Within(_pressable[_random.Range(0, _pressable.Count)]);
        if (roll < 8 && _pictures.Count > 0) return Within(_pictures[_random.Range(0, _pictures.Count)]);
        var s = _runtime.Screen;
        return new Vector2(_random.Range(0f, s.Width), _random.Range(0f, s.Height));
    }

    // a point on the edge of the screen or a little past it, where a dragging hand ends up
    private Vector2 Edge()
    {
        var s = _runtime.Screen;
        // how far beyond the border: mostly past it, sometimes just short of it
        float past = _random.Range(-20f, 60f);
        float along = _random.Range(0f, 1f);
        return _random.Range(0, 4) switch
        {
            0 => new Vector2(-past, along * s.Height),
            1 => new Vector2(s.Width + past, along * s.Height),
            2 => new Vector2(along * s.Width, -past),
            _ => new Vector2(along * s.Width, s.Height + past),
        };
    }

    private Vector2 Within(SceneObject o)
    {
        var ui = _runtime.Ui;
        var rect = o.GetComponent<UIRect>() is { } r ? ui.ScreenRect(r)
            : o.GetComponent<PolygonCollider2D>() is { } c ? ui.ScreenRect(c.Bounds)
            : o.GetComponent<WorldRenderer>() is { } w ? ui.ScreenRect(w.Bounds)
            : default;
        if (rect.Width <= 0 || rect.Height <= 0) return Centre(o);
        return new Vector2(rect.X + _random.Range(0.1f, 0.9f) * rect.Width, rect.Y + _random.Range(0.1f, 0.9f) * rect.Height);
    }

    private Vector2 Centre(SceneObject o) => _runtime.Ui.ScreenCentre(o);

    private Vector2 Jitter(Vector2 p, float by) => p + new Vector2(_random.Range(-by, by), _random.Range(-by, by));
}
