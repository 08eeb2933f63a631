using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// A volume slider: a press anywhere on the track sets the value there, and dragging moves it on until the pointer is
/// let go. The fill and the knob show the value; every change is handed to <see cref="Changed"/> at once.
/// </summary>
public sealed class VolumeSlider : GameBehaviour
{
    public UIRect track = null!;
    public Image fill = null!;
    public SceneObject knob = null!;
    public float width;

    private bool _dragging;

    /// <summary>0 to 1.</summary>
    public float Value { get; private set; } = 1f;

    /// <summary>Called with each new value.</summary>
    public Action<float>? Changed { get; set; }

    /// <summary>Shows <paramref name="value"/> without reporting it.</summary>
    public void Show(float value)
    {
        Value = Math.Clamp(value, 0f, 1f);
        fill.FillAmount = Value;
        knob.LocalPosition = new Vector3((Value - 0.5f) * width, knob.LocalPosition.Y, 0);
    }

    /// <summary>The track's press: the value jumps to the pointer and follows it while held.</summary>
    public void Grab()
    {
        _dragging = true;
        Follow();
    }

    protected override void Update()
    {
        if (!_dragging) return;
        // the track's button took this press, so the world no longer sees it held: follow the press itself
        if (!Runtime.Input.RawPointerHeld)
        {
            _dragging = false;
            return;
        }
        Follow();
    }

    protected override void OnDisable() => _dragging = false;

    private void Follow()
    {
        var r = Runtime.Ui.ScreenRect(track);
        if (r.Width <= 0) return;
        // steps of a twentieth, so a value can be found again
        float v = MathF.Round(Math.Clamp((Runtime.Input.PointerPosition.X - r.X) / r.Width, 0f, 1f) * 20f) / 20f;
        if (v == Value) return;
        Show(v);
        Changed?.Invoke(v);
    }
}
