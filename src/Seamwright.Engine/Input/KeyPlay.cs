using System.Numerics;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Engine.Input;

/// <summary>
/// Play with two keys (or two switches) and with a gamepad, on top of the pointer. Tab (or a shoulder button) moves the
/// pointer to the next thing the hint would point at, and while a tool is carried along the hint's path; Space or
/// Enter (or A) taps there as under tap-to-carry; the stick steers the pointer, faster the longer it is held; B is the
/// back key. Where to go next comes from <see cref="Guide"/>, the built-in player in its guided mode, which starts in a
/// scene at the first Tab, so a run played by mouse alone never runs it.
/// </summary>
public sealed class KeyPlay
{
    /// <summary>Seconds a glide to the next thing takes at most: done before a child's next press.</summary>
    public const float GlideSeconds = 0.2f;
    /// <summary>Stick speed in screen heights per second: when first pushed, and at most after <see cref="StickRampSeconds"/>.</summary>
    public const float StickSlow = 0.25f, StickFast = 1.0f;
    /// <summary>Seconds of holding the stick until it moves at its fastest.</summary>
    public const float StickRampSeconds = 2f;
    private const float DeadZone = 0.2f;
    // a path is followed at least this fast (screen heights per second), so small steps are taken one a frame
    private const float PathSpeed = 3f;

    private readonly Runtime _runtime;
    private GuideWant _want;
    private Vector2 _wantAt;
    private bool _tabPending, _gliding, _following;
    private float _glideSpeed, _stickHeld;

    internal KeyPlay(Runtime runtime) => _runtime = runtime;

    /// <summary>The built-in player in guided mode, which says where Tab goes; null when the game has none.</summary>
    public AutoplayDriver? Guide { get; set; }

    /// <summary>What the guide wants now: nothing, a tap at <see cref="WantAt"/>, the pointer along to it, or a put-down.</summary>
    public GuideWant Want => _want;
    /// <summary>The screen point of <see cref="Want"/>.</summary>
    public Vector2 WantAt => _wantAt;
    /// <summary>True while the pointer glides to the next thing or follows the path.</summary>
    public bool Moving => _gliding || _following;

    internal void SetWant(GuideWant want, Vector2 at)
    {
        _want = want;
        _wantAt = at;
        if (want is GuideWant.Tap or GuideWant.Drop) _following = false;
    }

    internal void ClearWant() => SetWant(GuideWant.None, default);

    /// <summary>Frame step 1, after the events are applied: keys and pad become pointer moves and taps.</summary>
    internal void Step(float unscaledDelta, Vector2 screenSize)
    {
        var input = _runtime.Input;
        bool tab = input.KeyPressed(Key.Tab) || input.PadPressed(PadButton.LB) || input.PadPressed(PadButton.RB);
        bool act = input.KeyPressed(Key.Space) || input.KeyPressed(Key.Enter) || input.PadPressed(PadButton.A);
        if (input.PadPressed(PadButton.B)) input.TapBack();

        if (Guide != null)
        {
            if (tab || act) Guide.Activate();
            Guide.StepGuided();
        }
        if (tab)
        {
            _tabPending = true;
            _following = false;
        }
        if (_tabPending && _want is GuideWant.Tap or GuideWant.Path)
        {
            _tabPending = false;
            _gliding = true;
            _following = _want == GuideWant.Path;
            _glideSpeed = MathF.Max(Vector2.Distance(input.PointerPosition, _wantAt) / GlideSeconds, PathSpeed * screenSize.Y);
        }
        else if (_tabPending && _want == GuideWant.Drop) _tabPending = false;
        if (_following && _want == GuideWant.Path && !_gliding)
        {
            _gliding = true;
            _glideSpeed = MathF.Max(_glideSpeed, PathSpeed * screenSize.Y);
        }
        if (_gliding) Glide(input, unscaledDelta, screenSize);

        Steer(input, unscaledDelta, screenSize);

        // a press while the pointer is still on its way is refused, as a button refuses a press during a move
        if (act && !_tabPending && !(_gliding && !_following))
        {
            _following = _gliding = false;
            input.CarryTap();
        }
    }

    private void Glide(PointerInput input, float dt, Vector2 screenSize)
    {
        var at = input.PointerPosition;
        var d = _wantAt - at;
        float len = d.Length(), step = _glideSpeed * MathF.Max(dt, 1f / 240f);
        if (len <= step)
        {
            input.MovePointerNow(_wantAt, screenSize);
            _gliding = false;
        }
        else input.MovePointerNow(at + d / len * step, screenSize);
    }

    private void Steer(PointerInput input, float dt, Vector2 screenSize)
    {
        var stick = input.Stick;
        if (stick.Length() < DeadZone)
        {
            _stickHeld = 0;
            return;
        }
        _stickHeld += dt;
        _gliding = _following = _tabPending = false;
        float ramp = MathF.Min(_stickHeld / StickRampSeconds, 1f);
        float speed = (StickSlow + (StickFast - StickSlow) * ramp) * screenSize.Y;
        var target = input.PointerPosition + stick * speed * dt;
        input.MovePointerNow(target, screenSize);
    }
}

/// <summary>What the guided player waits for.</summary>
public enum GuideWant
{
    /// <summary>Nothing now.</summary>
    None,
    /// <summary>A tap (or the press that picks up) at the point.</summary>
    Tap,
    /// <summary>The carried thing brought to the point.</summary>
    Path,
    /// <summary>The carried thing put down where it is.</summary>
    Drop,
}
