using System.Collections;
using System.Numerics;

namespace Seamwright.Engine.Autoplay;

/// <summary>
/// The built-in player. For each scene it runs that scene's player routine, which reads what is on screen and produces
/// pointer and key input through the same queue as the mouse. A routine advances one step per frame; the helpers of
/// <see cref="AutoplayContext"/> yield until their gesture is done.
/// </summary>
public sealed class AutoplayDriver
{
    private readonly Dictionary<string, Func<AutoplayContext, IEnumerator>> _players = new(StringComparer.Ordinal);
    private readonly Stack<IEnumerator> _stack = new();
    private readonly AutoplayContext _context;
    private readonly Stack<IEnumerator> _interruptStack = new();
    private readonly List<Func<AutoplayContext, IEnumerator?>> _interrupts = new();
    private int _loadCount = -1;
    private bool _tookOver;
    private double _startedAt;

    /// <summary>Creates a player for a run.</summary>
    public AutoplayDriver(Runtime runtime)
    {
        Runtime = runtime;
        _context = new AutoplayContext(runtime);
    }

    /// <summary>The run being played.</summary>
    public Runtime Runtime { get; }

    /// <summary>The scene whose player ran last, or null.</summary>
    public string? PlayingScene { get; private set; }

    /// <summary>True when a host keeps the pictures the players mark (a screenshot tour); see <see cref="AutoplayContext.TourRecording"/>.</summary>
    public bool TourRecording
    {
        get => _context.TourRecording;
        set => _context.TourRecording = value;
    }

    /// <summary>True when the current scene's player has finished its routine.</summary>
    public bool SceneDone => _stack.Count == 0;

    /// <summary>Registers how to play a scene.</summary>
    public void Register(string sceneName, Func<AutoplayContext, IEnumerator> player) => _players[sceneName] = player;

    /// <summary>True when a player for the scene is registered.</summary>
    public bool CanPlay(string sceneName) => _players.ContainsKey(sceneName);

    /// <summary>
    /// The label of a picture the current scene's player asked for this frame (see <see cref="AutoplayContext.Snapshot"/>),
    /// handed out once; null when none was asked for.
    /// </summary>
    public string? TakeSnapshotRequest()
    {
        var label = _context.SnapshotLabel;
        _context.SnapshotLabel = null;
        return label;
    }

    /// <summary>
    /// Registers something that can come up over any scene (a pop-up, a zoomed hint): <paramref name="check"/> is asked
    /// every frame and returns how to deal with it, or null when it is not up. While that runs the scene's player
    /// waits; afterwards the scene's player starts again from the top and reads the scene anew. The first registered
    /// that is up is dealt with first: register what lies on top first.
    /// </summary>
    public void RegisterInterrupt(Func<AutoplayContext, IEnumerator?> check) => _interrupts.Add(check);

    /// <summary>
    /// Unscaled seconds a scene's player may go without the scene changing before it starts again from the top, letting
    /// go of the pointer: a player that lost its thread (a pop-up closed under a drag) reads the scene anew.
    /// </summary>
    public double StallSeconds { get; set; } = 60;

    /// <summary>How many times a scene's player started again from the top, for a pop-up or after a stall.</summary>
    public int Restarts { get; private set; }

    /// <summary>Call before every frame: starts the player of a newly loaded scene and advances the current one.</summary>
    public void BeforeFrame()
    {
        var scenes = Runtime.Scenes;
        if (!_tookOver)
        {
            // taking over from a script or a storm: whatever they held is let go first
            _tookOver = true;
            LetGo();
        }
        if (scenes.LoadCount != _loadCount)
        {
            _loadCount = scenes.LoadCount;
            _interruptStack.Clear();
            PlayingScene = scenes.ActiveName;
            StartScene();
        }
        if (_interruptStack.Count == 0)
        {
            foreach (var check in _interrupts)
            {
                if (check(_context) is not { } handle) continue;
                LetGo();
                _interruptStack.Push(handle);
                break;
            }
        }
        if (_interruptStack.Count > 0)
        {
            Advance(_interruptStack);
            if (_interruptStack.Count == 0) Restart();
            return;
        }
        if (Runtime.Time.UnscaledTime - _startedAt > StallSeconds) Restart();
        Advance(_stack);
    }

    private void StartScene()
    {
        _stack.Clear();
        _startedAt = Runtime.Time.UnscaledTime;
        if (_players.TryGetValue(Runtime.Scenes.ActiveName, out var make)) _stack.Push(make(_context));
    }

    private void Restart()
    {
        Restarts++;
        LetGo();
        StartScene();
    }

    private void LetGo()
    {
        if (Runtime.Input.PointerHeld) Runtime.Input.Release();
        if (Runtime.Input.BackHeld) Runtime.Input.Enqueue(new Input.InputEvent(Input.InputEventKind.BackUp));
    }

    private static void Advance(Stack<IEnumerator> stack)
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) { stack.Push(nested); continue; }
            break;
        }
    }
}

/// <summary>What a scene's player can see and do.</summary>
public sealed class AutoplayContext
{
    internal AutoplayContext(Runtime runtime) => Runtime = runtime;

    /// <summary>The run.</summary>
    public Runtime Runtime { get; }

    /// <summary>The active camera.</summary>
    public Camera Camera => Runtime.MainCamera ?? throw new InvalidOperationException("no camera");

    /// <summary>Finds an object by path or name in the active scene or the survivors.</summary>
    public SceneObject? Find(string pathOrName) => Runtime.Scenes.Find(pathOrName) ?? Runtime.Scenes.FindByName(pathOrName);

    /// <summary>The screen point of a world point.</summary>
    public Vector2 ToScreen(Vector3 world) => Camera.WorldToScreenPoint(world);

    /// <summary>The centre of an object on screen.</summary>
    public Vector2 ScreenCentre(SceneObject o) => Runtime.Ui.ScreenCentre(o);

    /// <summary>Waits <paramref name="frames"/> frames.</summary>
    public IEnumerator Frames(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    /// <summary>Waits <paramref name="seconds"/> of game time.</summary>
    public IEnumerator Seconds(float seconds)
    {
        double until = Runtime.Time.Time + seconds;
        while (Runtime.Time.Time < until) yield return null;
    }

    /// <summary>Waits until <paramref name="condition"/> holds.</summary>
    public IEnumerator Until(Func<bool> condition)
    {
        while (!condition()) yield return null;
    }

    /// <summary>Waits until the object has not moved for a few frames (whatever brought it on has finished).</summary>
    public IEnumerator Still(SceneObject o, int frames = 3)
    {
        var was = o.Position;
        int still = 0;
        while (still < frames)
        {
            yield return null;
            var now = o.Position;
            still = Vector3.DistanceSquared(now, was) < 1e-8f ? still + 1 : 0;
            was = now;
        }
    }

    /// <summary>True when the world point is on screen.</summary>
    public bool InView(Vector3 world)
    {
        var p = ToScreen(world);
        return p.X >= 0 && p.Y >= 0 && p.X < Runtime.Screen.Width && p.Y < Runtime.Screen.Height;
    }

    /// <summary>Taps a screen point: down one frame, up the next.</summary>
    public IEnumerator TapScreen(Vector2 screen)
    {
        Runtime.Input.Press(screen);
        yield return null;
        Runtime.Input.Release();
        yield return null;
    }

    /// <summary>Taps a world point.</summary>
    public IEnumerator Tap(Vector3 world) => TapScreen(ToScreen(world));

    /// <summary>Taps the centre of an object (a button, or a sprite in the world).</summary>
    public IEnumerator TapObject(SceneObject o) => TapScreen(ScreenCentre(o));

    /// <summary>True when the named object is shown and, if it is a button, acts on a press now.</summary>
    public bool CanTap(string pathOrName) =>
        Find(pathOrName) is { ActiveInHierarchy: true } o && (o.GetComponent<Button>() is not { } b || UiSystem.CanPress(b));

    /// <summary>Waits until the named object is shown and its button acts, then taps it.</summary>
    public IEnumerator TapWhenReady(string pathOrName)
    {
        SceneObject? o = null;
        while (true)
        {
            o = Find(pathOrName);
            var b = o?.GetComponent<Button>();
            if (o != null && o.ActiveInHierarchy && (b == null || UiSystem.CanPress(b))) break;
            yield return null;
        }
        yield return TapObject(o!);
    }

    /// <summary>Presses at a world point, moves along the given world points over <paramref name="seconds"/>, and releases unless told not to.</summary>
    public IEnumerator Drag(Vector3 from, Vector3 to, float seconds = 0.6f, bool release = true)
    {
        Runtime.Input.Press(ToScreen(from));
        yield return null;
        int frames = Math.Max(2, (int)(seconds * 60));
        for (int i = 1; i <= frames; i++)
        {
            Runtime.Input.Move(ToScreen(Vector3.Lerp(from, to, i / (float)frames)));
            yield return null;
        }
        if (release)
        {
            Runtime.Input.Release();
            yield return null;
        }
    }

    /// <summary>Moves the held pointer to a world point over <paramref name="seconds"/>.</summary>
    public IEnumerator MoveTo(Vector3 from, Vector3 to, float seconds = 0.4f)
    {
        int frames = Math.Max(1, (int)(seconds * 60));
        for (int i = 1; i <= frames; i++)
        {
            Runtime.Input.Move(ToScreen(Vector3.Lerp(from, to, i / (float)frames)));
            yield return null;
        }
    }

    internal string? SnapshotLabel { get; set; }

    /// <summary>
    /// True when a host keeps the marked pictures: a player may then wait a little for its telling moment (a fade-in
    /// to finish), which it does not do in other runs so that their timing stays the same.
    /// </summary>
    public bool TourRecording { get; internal set; }

    /// <summary>
    /// Marks this frame as a telling moment of the scene: a host that records a tour keeps a picture of it under
    /// <paramref name="label"/>. Takes one frame; does nothing else.
    /// </summary>
    public IEnumerator Snapshot(string label)
    {
        SnapshotLabel = label;
        yield return null;
    }

    /// <summary>Presses the back key.</summary>
    public IEnumerator Back()
    {
        Runtime.Input.TapBack();
        yield return null;
        yield return null;
    }
}
