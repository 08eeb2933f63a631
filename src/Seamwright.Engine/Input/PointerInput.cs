using System.Numerics;

namespace Seamwright.Engine.Input;

/// <summary>An input event: the primary pointer and the back key.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, bool World = false);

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
}

/// <summary>
/// The primary pointer and the back key as a frame sees them. Events are queued by the window, an input script,
/// the autoplay player or a test, and applied at the start of a frame; an event that would undo an edge of the
/// same frame (a release right after a press) waits for the next frame, so no press is ever lost.
/// </summary>
public sealed class PointerInput
{
    private readonly Queue<InputEvent> _queue = new();
    private bool _held;
    private bool _back;

    private bool _down, _up, _backDown;
    // a press or key that a button, a pop-up or a full-screen layer took: the world does not see it at all
    private bool _pressTaken, _backTaken;

    /// <summary>True in the frame the pointer went down, unless a button or pop-up took the press.</summary>
    public bool PointerDown => _down && !_pressTaken;
    /// <summary>True in the frame the pointer went up, unless a button or pop-up took the press.</summary>
    public bool PointerUp => _up && !_pressTaken;
    /// <summary>True while the pointer is down, unless a button or pop-up took the press.</summary>
    public bool PointerHeld => _held && !_pressTaken;
    /// <summary>True in the frame the pointer went down, whoever takes the press.</summary>
    public bool RawPointerDown => _down;
    /// <summary>True in the frame the pointer went up, whoever took the press.</summary>
    public bool RawPointerUp => _up;
    /// <summary>True while the pointer is down, whoever took the press.</summary>
    public bool RawPointerHeld => _held;
    /// <summary>True from the frame a button or pop-up took the press until the next press.</summary>
    public bool PressTaken => _pressTaken;
    /// <summary>The pointer's position in screen pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>True in the frame the back key went down, unless a pop-up has used it.</summary>
    public bool BackDown => _backDown && !_backTaken;
    /// <summary>True while the back key is held, unless a pop-up has used this press of it.</summary>
    public bool BackHeld => _back && !_backTaken;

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
    /// <summary>Queues a back key press (down this frame, up the next).</summary>
    public void TapBack()
    {
        _queue.Enqueue(new InputEvent(InputEventKind.BackDown));
        _queue.Enqueue(new InputEvent(InputEventKind.BackUp));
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

    private Vector2 _fedPosition;
    private bool _fedHeld;
    private bool _fedBack;

    /// <summary>A full-screen layer has taken the pointer and the back key: neither reaches the game until pressed again.</summary>
    internal void Suppress()
    {
        if (_held || _up) _pressTaken = true;
        if (_back || _backDown) _backTaken = true;
    }

    /// <summary>Applies queued events for this frame (frame step 1). World events are converted by <paramref name="worldToScreen"/>.</summary>
    internal void BeginFrame(Func<Vector2, Vector2>? worldToScreen, Vector2 screenSize = default)
    {
        _down = _up = _backDown = false;
        bool pointerEdge = false, backEdge = false;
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
                    if (!_held) { _held = true; _down = true; _pressTaken = false; pointerEdge = true; }
                    break;
                case InputEventKind.Release:
                    if (pointerEdge) return;
                    if (_held) { _held = false; _up = true; pointerEdge = true; }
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
            }
            _queue.Dequeue();
        }
    }
}
