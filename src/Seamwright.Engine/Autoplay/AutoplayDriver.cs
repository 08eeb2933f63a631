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

    /// <summary>
    /// Creates a player for a run. A <paramref name="guided"/> player makes no input of its own: it says where each of
    /// its gestures would be (<see cref="Input.KeyPlay"/> takes the pointer there at a Tab) and goes on as the child's
    /// own presses and the pointer get there; a press it did not ask for sends it back to the top of its scene.
    /// </summary>
    public AutoplayDriver(Runtime runtime, bool guided = false)
    {
        Runtime = runtime;
        Guided = guided;
        _context = new AutoplayContext(runtime, guided ? runtime.Keys : null);
    }

    /// <summary>True for the player that guides the play keys.</summary>
    public bool Guided { get; }

    private bool _active;

    /// <summary>Starts guiding in this scene (a guided player waits for the first play key of each scene).</summary>
    public void Activate()
    {
        if (_active && _loadCount == Runtime.Scenes.LoadCount) return;
        _active = true;
        _loadCount = -1;
    }

    /// <summary>Frame step 1 of a guided player, once the frame's input is in: one step of the scene's player.</summary>
    internal void StepGuided()
    {
        if (!_active) return;
        if (Runtime.Scenes.LoadCount != _loadCount && _loadCount >= 0)
        {
            // a new scene waits for its own first play key
            _active = false;
            _stack.Clear();
            _interruptStack.Clear();
            Runtime.Keys.ClearWant();
            return;
        }
        BeforeFrame();
        var input = Runtime.Input;
        // the child pressed somewhere the player did not ask, or what it was to bring along was let go: it reads the
        // scene anew
        if (input.AnyPress && !_context.PressMatched
            || Runtime.Keys.Want == Input.GuideWant.Path && !input.Carrying && !input.RawPointerHeld && input.Pending == 0) Restart();
        _context.PressMatched = false;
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
        if (!_tookOver && !Guided)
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
        // a guided player's hand is the child's: nothing of it is let go for them
        if (Guided)
        {
            Runtime.Keys.ClearWant();
            return;
        }
        if (Runtime.Input.PointerHeld) Runtime.Input.Release();
        if (Runtime.Input.BackHeld) Runtime.Input.Enqueue(new Input.InputEvent(Input.InputEventKind.BackUp));
    }

    private void Advance(Stack<IEnumerator> stack)
    {
        // a guided gesture holds the player until the child's press or the pointer has done it
        if (!_context.GestureDone()) return;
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
    private readonly Input.KeyPlay? _keys;

    internal AutoplayContext(Runtime runtime, Input.KeyPlay? keys)
    {
        Runtime = runtime;
        _keys = keys;
    }

    /// <summary>True when the player guides the play keys rather than making input of its own.</summary>
    public bool Guided => _keys != null;

    internal bool PressMatched { get; set; }

    // the press that picks up (or taps) near the wanted point counts; a mouse's press may land a little off
    private const float MatchRadius = 60f;

    /// <summary>True when no guided gesture holds the player; a done one is cleared, and the player goes on a frame later.</summary>
    internal bool GestureDone()
    {
        if (_keys == null || _keys.Want == Input.GuideWant.None) return true;
        var input = Runtime.Input;
        bool press = _keys.Want switch
        {
            Input.GuideWant.Tap => input.AnyPress && Vector2.Distance(input.PointerPosition, _keys.WantAt) <= MatchRadius,
            Input.GuideWant.Drop => input.AnyPress,
            _ => false,
        };
        // a path is done when the pointer is there, while the thing is still carried (or held by a hand)
        if (!press && (_keys.Want != Input.GuideWant.Path || input.AnyPress || !input.Carrying && !input.RawPointerHeld
            || Vector2.Distance(input.PointerPosition, _keys.WantAt) >= 1.5f)) return false;
        PressMatched = press;
        _keys.ClearWant();
        // the player goes on next frame, once the scene has seen this frame's press or pointer, as after its own input
        return false;
    }

    /// <summary>
    /// Puts the pointer down at a screen point to hold what is there: under tap-to-carry a tap, which picks it up;
    /// guided, the point Tab goes to and Space taps.
    /// </summary>
    public void Press(Vector2 screen)
    {
        if (_keys != null) { _keys.SetWant(Input.GuideWant.Tap, screen); return; }
        Runtime.Input.Press(screen);
        if (Runtime.Input.EasyDrag) Runtime.Input.Release();
    }

    /// <summary>Moves the pointer (holding or carrying); guided, the point Tab takes the carried thing to.</summary>
    public void Move(Vector2 screen)
    {
        if (_keys != null) { _keys.SetWant(Input.GuideWant.Path, screen); return; }
        Runtime.Input.Move(screen);
    }

    /// <summary>Lets go of what is held: under tap-to-carry a tap that puts it down; guided, the put-down Space makes.</summary>
    public void Release()
    {
        var input = Runtime.Input;
        if (_keys != null)
        {
            if (input.Carrying) _keys.SetWant(Input.GuideWant.Drop, input.PointerPosition);
            return;
        }
        if (!input.EasyDrag) { input.Release(); return; }
        if (input.Carrying)
        {
            input.Press(input.PointerPosition);
            input.Release();
        }
    }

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
        if (_keys != null) _keys.SetWant(Input.GuideWant.Tap, screen);
        else Runtime.Input.Press(screen);
        yield return null;
        if (_keys == null) Runtime.Input.Release();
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
        Press(ToScreen(from));
        yield return null;
        yield return MoveTo(from, to, seconds);
        if (release)
        {
            Release();
            yield return null;
        }
    }

    /// <summary>Moves the held pointer to a world point over <paramref name="seconds"/>.</summary>
    public IEnumerator MoveTo(Vector3 from, Vector3 to, float seconds = 0.4f)
    {
        // guided, the pointer glides there at a Tab
        int frames = Guided ? 1 : Math.Max(1, (int)(seconds * 60));
        for (int i = 1; i <= frames; i++)
        {
            Move(ToScreen(Vector3.Lerp(from, to, i / (float)frames)));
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
        // guided, the back key stays the child's
        if (!Guided) Runtime.Input.TapBack();
        yield return null;
        yield return null;
    }
}
