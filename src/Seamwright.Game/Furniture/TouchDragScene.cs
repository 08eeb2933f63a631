using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The touch-drag cycle every play scene shares. Each frame the primary pointer is routed to at most one of
/// <see cref="OnTouchBegin"/> (went down), <see cref="OnTouchEnded"/> (went up) or <see cref="OnTouchMoved"/> (held).
/// The common steps (pick-up, follow, snap back) are here as helpers; each scene adds its own. The cycle is the
/// pointer's carrier: under tap-to-carry a tap that picks something up leaves it held with the button up, lifted and
/// shadowed, until the next tap puts it down.
/// </summary>
public abstract class TouchDragScene : GameBehaviour, Engine.Input.ICarrier
{
    /// <summary>World units a carried thing is lifted above its shadow.</summary>
    public const float CarryLift = 0.12f;

    public SceneObject? indicator;

    protected Camera myCamera = null!;
    protected Vector3 location;
    protected SceneObject? selectedItem;
    protected bool stop;
    protected Vector3 previousPosition;
    protected Vector3 offset;
    protected Vector3 curScreenPoint;
    protected Vector3 curPosition;

    // read by tests and the built-in player
    public SceneObject? SelectedItem => selectedItem;
    public bool Stop => stop;
    public Vector3 Location => location;

    // sized for a garment with all its dots, so that picking something up allocates nothing
    private readonly List<WorldRenderer> _renderers = new(256);

    private SceneObject? _lifted;

    /// <summary>True while something is held under the pointer (dragged, or carried after a tap).</summary>
    public bool Holding => selectedItem != null;

    /// <summary>Takes the scene camera and the pointer; scenes that override Start call this first.</summary>
    protected override void Start()
    {
        myCamera = Runtime.MainCamera!;
        Runtime.Input.Carrier = this;
        GrownUpSettings.ApplyEasyDrag(Runtime);
    }

    protected override void OnDestroy()
    {
        if (Runtime.Input.Carrier == this) Runtime.Input.Carrier = null;
    }

    protected override void Update() => RouteTouches();

    /// <summary>
    /// Calls at most one touch handler for this frame's pointer. A press is a tool's press like a button's: while what
    /// an earlier press started still runs, the run's guard refuses it (and the press is used up); what a press
    /// starts holds the guard in turn. A release always reaches the scene, so a held thing can always go home.
    /// </summary>
    protected void RouteTouches()
    {
        var input = Runtime.Input;
        var guard = Runtime.Guard;
        if (input.PointerDown)
        {
            if (!guard.TryBegin())
            {
                input.TakePress();
                return;
            }
            try { OnTouchBegin(); }
            finally { guard.End(); }
        }
        else if (input.PointerUp) OnTouchEnded();
        else if (input.PointerHeld) OnTouchMoved();
        ShowCarried(input.Carrying ? selectedItem : null);
    }

    // what is carried with the button up floats a little over its shadow, so a child sees it goes with the pointer
    private void ShowCarried(SceneObject? carried)
    {
        if (carried == _lifted) return;
        if (_lifted is { IsDestroyed: false }) SetLift(_lifted, 0f);
        _lifted = carried;
        if (carried != null) SetLift(carried, CarryLift);
    }

    private void SetLift(SceneObject o, float lift)
    {
        _renderers.Clear();
        o.GetComponentsInChildren(_renderers);
        foreach (var r in _renderers) r.Lift = lift;
    }

    /// <summary>Press: records <see cref="location"/>. Scenes that pick things up add their own tests after it.</summary>
    protected virtual void OnTouchBegin() => location = PointerWorld();

    /// <summary>Held: the held item follows the pointer.</summary>
    protected virtual void OnTouchMoved()
    {
        if (selectedItem != null) FollowPointer();
    }

    /// <summary>Release: the held item snaps back.</summary>
    protected virtual void OnTouchEnded()
    {
        if (selectedItem != null) ReleaseHeld();
    }

    /// <summary>The pointer's world point with z set to 0.</summary>
    protected Vector3 PointerWorld()
    {
        var p = myCamera.ScreenToWorldPoint(new Vector3(Runtime.Input.PointerPosition, 0));
        p.Z = 0;
        return p;
    }

    private Vector3 PointerWorldRaw() => myCamera.ScreenToWorldPoint(new Vector3(Runtime.Input.PointerPosition, 0));

    /// <summary>
    /// True when the item can be taken: not while a move carries it (a tool sliding in, or jumping off once its work is
    /// done), so that nothing is caught in the air and left where the move would not have put it.
    /// </summary>
    protected bool CanTake(SceneObject item) => !Runtime.Tweens.InFlight(item);

    /// <summary>The common pick-up: click, hold, remember where from, draw on top, keep the grip point, hide the hint.</summary>
    protected void PickUp(SceneObject item, bool setStop = true)
    {
        SoundManager.instance?.PlayEffect(SoundManager.instance.buttonClick);
        selectedItem = item;
        previousPosition = item.Position;
        if (setStop) stop = true;
        AddSortingOrder(item, 100);
        offset = item.Position - PointerWorldRaw();
        HideHint();
    }

    /// <summary>The held item is placed under the pointer, keeping its grip point and its own depth.</summary>
    protected void FollowPointer()
    {
        curScreenPoint = new Vector3(Runtime.Input.PointerPosition, 0);
        curPosition = myCamera.ScreenToWorldPoint(curScreenPoint) + offset;
        selectedItem!.Position = curPosition;
    }

    /// <summary>
    /// Where a let-go item goes back to: a tool or piece to its resting place in view, whatever it was picked up on its
    /// way in; by default where it was picked up.
    /// </summary>
    protected virtual Vector3 RestingPlace(SceneObject item) => previousPosition;

    /// <summary>The common release: turn back upright, lower the sorting order, back to its resting place, let go, hide the hint.</summary>
    protected void ReleaseHeld(bool rotateBack = true, bool clearStop = true, bool hideHint = true)
    {
        var item = selectedItem!;
        if (rotateBack) item.TweenRotate(Vector3.Zero, 0.2f);
        AddSortingOrder(item, -100);
        item.Position = RestingPlace(item);
        selectedItem = null;
        if (clearStop) stop = false;
        if (hideHint) HideHint();
    }

    /// <summary>Adds <paramref name="delta"/> to the sorting order of every renderer of the object and its children.</summary>
    protected void AddSortingOrder(SceneObject o, int delta)
    {
        _renderers.Clear();
        o.GetComponentsInChildren(_renderers);
        foreach (var r in _renderers) r.SortingOrder += delta;
    }

    private const float TapHintReach = 0.3f, TapHintSeconds = 0.3f;

    protected void HideHint()
    {
        if (indicator == null) return;
        indicator.SetActive(false);
        indicator.PauseTweens();
    }

    /// <summary>Shows the hint hand at a point, turned to an angle, moving to <paramref name="to"/> and back to the start endlessly.</summary>
    protected void ShowHint(Vector3 at, float angleZ, Vector3 to, float duration = 0.5f)
    {
        if (indicator == null) return;
        // under tap-to-carry a drag is begun by a tap: the hand taps where the drag would begin
        if (Runtime.Input.EasyDrag && Vector3.Distance(at, to) > TapHintReach)
        {
            to = at + Vector3.Normalize(to - at) * TapHintReach;
            duration = TapHintSeconds;
        }
        indicator.KillTweens();
        indicator.SetActive(true);
        indicator.Position = at;
        indicator.EulerAngles = new Vector3(0, 0, angleZ);
        indicator.TweenMove(to, duration).SetLoops(-1);
    }

    /// <summary>Shows the hint hand again with its hint tween restarted from the beginning.</summary>
    protected void RestartHint()
    {
        if (indicator == null) return;
        indicator.SetActive(true);
        indicator.RestartTweens();
    }
}
