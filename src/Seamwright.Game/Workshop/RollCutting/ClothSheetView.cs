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
        _shownFrom = sprite;
        _shownFill = fill;
        if (sprite == null || fill <= 0f) _renderer.Sprite = null;
        else
        {
            var r = sprite.Rect;
            _renderer.Sprite = new Sprite(sprite.Texture, new RectF(r.X, r.Y, r.Width * fill, r.Height), new Vector2(0f, 0.5f), sprite.Name);
        }
        float edge = Owner.Position.X + (sprite?.WorldSize.X ?? 0f) * Owner.LossyScale.X * fill;
        foreach (var r in onSheet) r.Enabled = fill > 0f && r.Owner.Position.X <= edge;
    }
}
