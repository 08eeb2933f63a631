using System.Numerics;

namespace Seamwright.Engine.Input;

/// <summary>
/// An input event: the primary pointer, the back key, the play keys and a gamepad. <paramref name="Code"/> names the
/// key (<see cref="Key"/>) or the pad button (<see cref="PadButton"/>); a press or release with <paramref name="Carry"/>
/// is a switch's or a pad's tap, which picks up and puts down as under tap-to-carry whatever the setting.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, bool World = false, int Code = 0, bool Carry = false);

/// <summary>The keys a child plays with beside the back key.</summary>
public enum Key
{
    /// <summary>To the next thing (a first switch).</summary>
    Tab,
    /// <summary>Acts where the pointer is (a second switch).</summary>
    Space,
    /// <summary>Acts as Space does.</summary>
    Enter,
    /// <summary>Fullscreen on and off.</summary>
    F11,
}

/// <summary>A gamepad's buttons.</summary>
public enum PadButton
{
    /// <summary>The bottom face button: a tap.</summary>
    A,
    /// <summary>The right face button: the back key.</summary>
    B,
    /// <summary>The left face button.</summary>
    X,
    /// <summary>The top face button.</summary>
    Y,
    /// <summary>The left shoulder: Tab.</summary>
    LB,
    /// <summary>The right shoulder: Tab.</summary>
    RB,
    /// <summary>The start button.</summary>
    Start,
    /// <summary>The back (select) button.</summary>
    Back,
}

/// <summary>What holds something the pointer carries: the touch-drag cycle of the active scene.</summary>
public interface ICarrier
{
    /// <summary>True while something is held under the pointer.</summary>
    bool Holding { get; }
}

/// <summary>What an input event does.</summary>
public enum InputEventKind
{
    /// <summary>Primary pointer goes down.</summary>
    Press,
    /// <summary>Pointer moves (held or not).</summary>
    Move,
    /// <summary>Pointer goes up where it is.</summary>
    Release,
    /// <summary>Back key goes down.</summary>
    BackDown,
    /// <summary>Back key goes up.</summary>
    BackUp,
    /// <summary>A play key goes down (<see cref="InputEvent.Code"/> is a <see cref="Key"/>).</summary>
    KeyDown,
    /// <summary>A play key goes up.</summary>
    KeyUp,
    /// <summary>A gamepad button goes down (<see cref="InputEvent.Code"/> is a <see cref="PadButton"/>).</summary>
    PadDown,
    /// <summary>A gamepad button goes up.</summary>
    PadUp,
    /// <summary>The left stick is held at <see cref="InputEvent.Position"/>, each axis in [-1, 1], y down.</summary>
    PadStick,
}

/// <summary>
/// The primary pointer, the back key, the play keys and a gamepad as a frame sees them. Events are queued by the
/// window, an input script, the autoplay player or a test, and applied at the start of a frame; an event that would
/// undo an edge of the same frame (a release right after a press) waits for the next frame, so no press is ever lost.
/// Under tap-to-carry a tap that leaves something held keeps it held with the button up, and the next press puts it
/// down as a release would there: the world sees a drag, whatever the hand did.
/// </summary>
public sealed class PointerInput
{
    /// <summary>
    /// Screen pixels a press may slide before it is let go and still count as a tap that carries: a small hand's tap
    /// slides, a drag goes further.
    /// </summary>
    public const float TapSlop = 48f;

    private readonly Queue<InputEvent> _queue = new();
    private bool _held;
    private bool _back;

    private bool _down, _up, _backDown;
    // a press or key that a button, a pop-up or a full-screen layer took: the world does not see it at all
    private bool _pressTaken, _backTaken;
    // tap-to-carry: held with the button up; the press that put it down, whose release nobody sees
    private bool _carrying, _puttingDown, _carryTap, _pressedThisFrame;
    private Vector2 _pressAt;
    private int _keys, _keysDown, _pads, _padsDown;

    /// <summary>True in the frame the pointer went down, unless a button or pop-up took the press.</summary>
    public bool PointerDown => _down && !_pressTaken;
    /// <summary>True in the frame the pointer went up (or a carried thing was put down), unless a button or pop-up took the press.</summary>
    public bool PointerUp => _up && !_pressTaken;
    /// <summary>True while the pointer is down or carries something, unless a button or pop-up took the press.</summary>
    public bool PointerHeld => (_held && !_puttingDown || _carrying) && !_pressTaken;
    /// <summary>True in the frame the pointer went down, whoever takes the press (not the press that puts a carried thing down).</summary>
    public bool RawPointerDown => _down;
    /// <summary>True in the frame the pointer went up, whoever took the press.</summary>
    public bool RawPointerUp => _up;
    /// <summary>True while the pointer is down, whoever took the press.</summary>
    public bool RawPointerHeld => _held;
    /// <summary>True in the frame the pointer went down for any reason, the press that puts a carried thing down included.</summary>
    public bool AnyPress => _pressedThisFrame;
    /// <summary>True from the frame a button or pop-up took the press until the next press.</summary>
    public bool PressTaken => _pressTaken;
    /// <summary>The pointer's position in screen pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>True in the frame the back key went down, unless a pop-up has used it.</summary>
    public bool BackDown => _backDown && !_backTaken;
    /// <summary>True while the back key is held, unless a pop-up has used this press of it.</summary>
    public bool BackHeld => _back && !_backTaken;

    /// <summary>Tap-to-carry for every tap (the grown-ups' setting); a switch's or pad's tap carries regardless.</summary>
    public bool EasyDrag { get; set; }
    /// <summary>True while something is carried with the button up.</summary>
    public bool Carrying => _carrying;
    /// <summary>What holds things under the pointer now; asked when a tap ends whether to carry.</summary>
    public ICarrier? Carrier { get; set; }

    /// <summary>True in the frame the key went down.</summary>
    public bool KeyPressed(Key key) => (_keysDown & (1 << (int)key)) != 0;
    /// <summary>True while the key is held.</summary>
    public bool KeyHeld(Key key) => (_keys & (1 << (int)key)) != 0;
    /// <summary>True in the frame the pad button went down.</summary>
    public bool PadPressed(PadButton button) => (_padsDown & (1 << (int)button)) != 0;
    /// <summary>True while the pad button is held.</summary>
    public bool PadHeld(PadButton button) => (_pads & (1 << (int)button)) != 0;
    /// <summary>The left stick, each axis in [-1, 1], y down.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>
    /// Uses up the current press: until the pointer goes down again, the world sees it neither go down, nor held,
    /// nor go up. A button or pop-up that takes a press calls it, so that the press is not also a press on the scene.
    /// </summary>
    public void TakePress() => _pressTaken = true;

    /// <summary>Uses up the back key: until it goes down again, neither its press nor its held state reaches the scene.</summary>
    public void TakeBack() => _backTaken = true;

    /// <summary>The number of events waiting.</summary>
    public int Pending => _queue.Count;

    /// <summary>Queues an event for the next frame.</summary>
    public void Enqueue(InputEvent e) => _queue.Enqueue(e);

    /// <summary>Queues a press at a screen point.</summary>
    public void Press(Vector2 screen) => _queue.Enqueue(new InputEvent(InputEventKind.Press, screen));
    /// <summary>Queues a move to a screen point.</summary>
    public void Move(Vector2 screen) => _queue.Enqueue(new InputEvent(InputEventKind.Move, screen));
    /// <summary>Queues a release.</summary>
    public void Release() => _queue.Enqueue(new InputEvent(InputEventKind.Release));
    /// <summary>Queues a switch's tap where the pointer is: it picks up and puts down as under tap-to-carry.</summary>
    public void CarryTap()
    {
        _queue.Enqueue(new InputEvent(InputEventKind.Press, PointerPosition, Carry: true));
        _queue.Enqueue(new InputEvent(InputEventKind.Release, Carry: true));
    }
    /// <summary>Queues a back key press (down this frame, up the next).</summary>
    public void TapBack()
    {
        _queue.Enqueue(new InputEvent(InputEventKind.BackDown));
        _queue.Enqueue(new InputEvent(InputEventKind.BackUp));
    }
    /// <summary>Queues a play key pressed (down this frame, up the next).</summary>
    public void TapKey(Key key)
    {
        _queue.Enqueue(new InputEvent(InputEventKind.KeyDown, Code: (int)key));
        _queue.Enqueue(new InputEvent(InputEventKind.KeyUp, Code: (int)key));
    }

    /// <summary>
    /// Feeds the live state of a device (the window): turns differences from the current state into events.
    /// </summary>
    public void FeedState(bool held, Vector2 position, bool backHeld)
    {
        if (position != _fedPosition) _queue.Enqueue(new InputEvent(InputEventKind.Move, position));
        if (held != _fedHeld) _queue.Enqueue(new InputEvent(held ? InputEventKind.Press : InputEventKind.Release, position));
        if (backHeld != _fedBack) _queue.Enqueue(new InputEvent(backHeld ? InputEventKind.BackDown : InputEventKind.BackUp));
        _fedPosition = position;
        _fedHeld = held;
        _fedBack = backHeld;
    }

    /// <summary>
    /// Feeds the live state of the play keys and a gamepad (bit <c>1 &lt;&lt; (int)</c><see cref="Key"/> or
    /// <see cref="PadButton"/> set while held, and the left stick) as events, as <see cref="FeedState"/> does.
    /// </summary>
    public void FeedKeys(int keysHeld, int padsHeld, Vector2 stick)
    {
        FeedBits(keysHeld, _fedKeys, InputEventKind.KeyDown, InputEventKind.KeyUp);
        FeedBits(padsHeld, _fedPads, InputEventKind.PadDown, InputEventKind.PadUp);
        if (stick != _fedStick) _queue.Enqueue(new InputEvent(InputEventKind.PadStick, stick));
        _fedKeys = keysHeld;
        _fedPads = padsHeld;
        _fedStick = stick;
    }

    private void FeedBits(int now, int was, InputEventKind down, InputEventKind up)
    {
        for (int changed = now ^ was, bit = 0; changed != 0; changed >>= 1, bit++)
            if ((changed & 1) != 0) _queue.Enqueue(new InputEvent((now & (1 << bit)) != 0 ? down : up, Code: bit));
    }

    private Vector2 _fedPosition;
    private bool _fedHeld;
    private bool _fedBack;
    private int _fedKeys, _fedPads;
    private Vector2 _fedStick;

    /// <summary>A full-screen layer has taken the pointer and the back key: neither reaches the game until pressed again.</summary>
    internal void Suppress()
    {
        if (_held || _up || _carrying) _pressTaken = true;
        _carrying = false;
        if (_back || _backDown) _backTaken = true;
    }

    /// <summary>Moves the pointer at once, in this frame (the play keys and the stick steer it).</summary>
    internal void MovePointerNow(Vector2 screen, Vector2 screenSize)
    {
        PointerPosition = screenSize.X > 0 ? Vector2.Clamp(screen, Vector2.Zero, screenSize - Vector2.One) : screen;
    }

    /// <summary>Applies queued events for this frame (frame step 1). World events are converted by <paramref name="worldToScreen"/>.</summary>
    internal void BeginFrame(Func<Vector2, Vector2>? worldToScreen, Vector2 screenSize = default)
    {
        _down = _up = _backDown = _pressedThisFrame = false;
        _keysDown = _padsDown = 0;
        // the scene let go of what was carried (a tool whose work is done leaves the pointer)
        if (_carrying && Carrier is not { Holding: true }) _carrying = false;
        bool pointerEdge = false, backEdge = false;
        int keyEdges = 0, padEdges = 0;
        while (_queue.Count > 0)
        {
            var e = _queue.Peek();
            var pos = e.World && worldToScreen != null ? worldToScreen(e.Position) : e.Position;
            // a pointer is where a mouse can be: inside the window, whoever aims it
            if (screenSize.X > 0) pos = Vector2.Clamp(pos, Vector2.Zero, screenSize - Vector2.One);
            switch (e.Kind)
            {
                case InputEventKind.Press:
                    if (pointerEdge) return;
                    PointerPosition = pos;
                    if (_held) break;
                    _held = true;
                    pointerEdge = _pressedThisFrame = true;
                    if (_carrying)
                    {
                        // the press that puts a carried thing down is its release; the button's own release is nobody's
                        _carrying = false;
                        _up = _puttingDown = true;
                    }
                    else
                    {
                        _down = true;
                        _pressTaken = false;
                        _pressAt = pos;
                        _carryTap = e.Carry;
                    }
                    break;
                case InputEventKind.Release:
                    if (pointerEdge) return;
                    if (_held)
                    {
                        _held = false;
                        pointerEdge = true;
                        if (_puttingDown) _puttingDown = false;
                        else if (StartsCarry(e)) _carrying = true;
                        else _up = true;
                    }
                    else if (_carrying)
                    {
                        // let go without a press (a player or a storm handing over): put down where it is
                        _carrying = false;
                        _up = pointerEdge = true;
                    }
                    break;
                case InputEventKind.Move:
                    // a move after this frame's edge belongs to the next frame, so the edge is seen where it happened
                    if (pointerEdge) return;
                    PointerPosition = pos;
                    break;
                case InputEventKind.BackDown:
                    if (backEdge) return;
                    if (!_back) { _back = true; _backDown = true; _backTaken = false; backEdge = true; }
                    break;
                case InputEventKind.BackUp:
                    if (backEdge) return;
                    _back = false;
                    break;
                case InputEventKind.KeyDown:
                case InputEventKind.KeyUp:
                    if (!Bit(e, ref _keys, ref _keysDown, ref keyEdges, e.Kind == InputEventKind.KeyDown)) return;
                    break;
                case InputEventKind.PadDown:
                case InputEventKind.PadUp:
                    if (!Bit(e, ref _pads, ref _padsDown, ref padEdges, e.Kind == InputEventKind.PadDown)) return;
                    break;
                case InputEventKind.PadStick:
                    Stick = Vector2.Clamp(e.Position, -Vector2.One, Vector2.One);
                    break;
            }
            _queue.Dequeue();
        }
    }

    // a key's or button's down and up in one frame: the up waits for the next, so the press is seen
    private static bool Bit(in InputEvent e, ref int held, ref int down, ref int edges, bool goesDown)
    {
        int bit = 1 << (e.Code & 31);
        if ((edges & bit) != 0) return false;
        if (goesDown)
        {
            if ((held & bit) == 0) { held |= bit; down |= bit; edges |= bit; }
        }
        else held &= ~bit;
        return true;
    }

    private bool StartsCarry(in InputEvent e) =>
        (EasyDrag || _carryTap || e.Carry) && !_pressTaken && Carrier is { Holding: true }
        && Vector2.Distance(PointerPosition, _pressAt) <= TapSlop;
}
