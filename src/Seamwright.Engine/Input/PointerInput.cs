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

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>True in the frame the pointer went up.</summary>
    public bool PointerUp { get; private set; }
    /// <summary>True while the pointer is down.</summary>
    public bool PointerHeld => _held;
    /// <summary>The pointer's position in screen pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>True in the frame the back key went down.</summary>
    public bool BackDown { get; private set; }
    /// <summary>True while the back key is held.</summary>
    public bool BackHeld => _back;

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

    /// <summary>Hides this frame's pointer and back key edges from the game (a full-screen layer has taken them).</summary>
    internal void Suppress()
    {
        PointerDown = PointerUp = BackDown = false;
    }

    /// <summary>Applies queued events for this frame (frame step 1). World events are converted by <paramref name="worldToScreen"/>.</summary>
    internal void BeginFrame(Func<Vector2, Vector2>? worldToScreen)
    {
        PointerDown = PointerUp = BackDown = false;
        bool pointerEdge = false, backEdge = false;
        while (_queue.Count > 0)
        {
            var e = _queue.Peek();
            var pos = e.World && worldToScreen != null ? worldToScreen(e.Position) : e.Position;
            switch (e.Kind)
            {
                case InputEventKind.Press:
                    if (pointerEdge) return;
                    PointerPosition = pos;
                    if (!_held) { _held = true; PointerDown = true; pointerEdge = true; }
                    break;
                case InputEventKind.Release:
                    if (pointerEdge) return;
                    if (_held) { _held = false; PointerUp = true; pointerEdge = true; }
                    break;
                case InputEventKind.Move:
                    // a move after this frame's edge belongs to the next frame, so the edge is seen where it happened
                    if (pointerEdge) return;
                    PointerPosition = pos;
                    break;
                case InputEventKind.BackDown:
                    if (backEdge) return;
                    if (!_back) { _back = true; BackDown = true; backEdge = true; }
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
