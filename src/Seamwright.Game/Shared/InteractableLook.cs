using Seamwright.Engine;

namespace Seamwright.Game.Shared;

/// <summary>
/// Makes a button read as "not yet" while it is not interactable: greyed and still, then bright and bouncing once it can
/// be pressed.
/// </summary>
public sealed class InteractableLook : GameBehaviour
{
    private Button _button = null!;
    private Image _image = null!;
    private Animator? _bounce;
    private Color _bright;

    protected override void Start()
    {
        _button = Owner.Require<Button>();
        _image = Owner.Require<Image>();
        _bounce = Owner.GetComponent<Animator>();
        _bright = _image.Color;
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        bool on = _button.Interactable;
        _image.Color = on ? _bright : new Color(0.62f, 0.6f, 0.64f, 1f);
        if (_bounce != null && _bounce.Enabled != on) _bounce.Enabled = on;
    }
}
