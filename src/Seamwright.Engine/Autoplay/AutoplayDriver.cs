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
    private int _loadCount = -1;
    private bool _tookOver;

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

    /// <summary>Call before every frame: starts the player of a newly loaded scene and advances the current one.</summary>
    public void BeforeFrame()
    {
        var scenes = Runtime.Scenes;
        if (!_tookOver)
        {
            // taking over from a script or a storm: whatever they held is let go first
            _tookOver = true;
            if (Runtime.Input.PointerHeld) Runtime.Input.Release();
            if (Runtime.Input.BackHeld) Runtime.Input.Enqueue(new Input.InputEvent(Input.InputEventKind.BackUp));
        }
        if (scenes.LoadCount != _loadCount)
        {
            _loadCount = scenes.LoadCount;
            _stack.Clear();
            PlayingScene = scenes.ActiveName;
            if (_players.TryGetValue(scenes.ActiveName, out var make)) _stack.Push(make(_context));
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext()) { _stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) { _stack.Push(nested); continue; }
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
