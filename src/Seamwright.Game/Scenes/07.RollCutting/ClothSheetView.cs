using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>
/// Draws the sheet's image in the world, cut at its fill amount from the left, so the dotted line and the tools (world
/// sprites) lie on top of it. The image itself is only the sheet's data: it is not under a canvas. What is drawn on
/// the cloth (<see cref="onSheet"/>) shows only where the sheet has unrolled.
/// </summary>
public sealed class ClothSheetView : GameBehaviour
{
    public List<WorldRenderer> onSheet = new();

    private Image _image = null!;
    private SpriteRenderer _renderer = null!;
    private Sprite? _shownFrom;
    private float _shownFill = -1;

    // the sheet unrolls in steps of a hundredth of its width; the cut sprites are made once per sheet picture,
    // not one a frame while it unrolls
    private const int Steps = 100;
    private Sprite? _cutFrom;
    private readonly Sprite?[] _cuts = new Sprite?[Steps + 1];

    protected override void Awake()
    {
        _image = Owner.Require<Image>();
        _renderer = Owner.Require<SpriteRenderer>();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var sprite = _image.Sprite;
        float fill = _image.FillAmount;
        if (sprite == _shownFrom && fill == _shownFill) return;
        if (sprite != null && sprite != _cutFrom) MakeCuts(sprite);
        _shownFrom = sprite;
        _shownFill = fill;
        _renderer.Sprite = sprite == null || fill <= 0f ? null : Cut(fill);
        float edge = Owner.Position.X + (sprite?.WorldSize.X ?? 0f) * Owner.LossyScale.X * fill;
        foreach (var r in onSheet) r.Enabled = fill > 0f && r.Owner.Position.X <= edge;
    }

    private void MakeCuts(Sprite sprite)
    {
        _cutFrom = sprite;
        var r = sprite.Rect;
        for (int i = 0; i <= Steps; i++)
            _cuts[i] = new Sprite(sprite.Texture, new RectF(r.X, r.Y, r.Width * i / Steps, r.Height), new Vector2(0f, 0.5f), sprite.Name);
    }

    private Sprite Cut(float fill) => _cuts[Math.Clamp((int)MathF.Ceiling(fill * Steps), 1, Steps)]!;
}
