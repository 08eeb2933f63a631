using Seamwright.Engine;

namespace Seamwright.Game.Shared;

/// <summary>
/// Makes a button read as "not yet" while it is not interactable: faded and still, then bright and bouncing once it can
/// be pressed.
/// </summary>
public sealed class InteractableLook : GameBehaviour
{
    private Button _button = null!;
    private Animator? _bounce;
    private readonly List<Image> _images = new();
    private Color[] _bright = Array.Empty<Color>();
    private bool? _shownAs;

    protected override void Start()
    {
        _button = Owner.Require<Button>();
        _bounce = Owner.GetComponent<Animator>();
        Owner.GetComponentsInChildren(_images);
        _bright = _images.Select(i => i.Color).ToArray();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        bool on = _button.Interactable;
        if (_shownAs == on) return;
        _shownAs = on;
        for (int i = 0; i < _images.Count; i++) _images[i].Color = on ? _bright[i] : _bright[i].WithAlpha(_bright[i].A * 0.4f);
        if (_bounce != null) _bounce.Enabled = on;
    }
}
