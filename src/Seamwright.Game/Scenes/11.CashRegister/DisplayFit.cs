using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Register;

/// <summary>
/// Keeps a one-line label inside its box by shrinking the type as the text grows: the calculator's display has no
/// length limit, and a child who hammers the keys should still see the newest digits.
/// </summary>
public sealed class DisplayFit : GameBehaviour
{
    // Fredoka's digits and plus sign are a little over half as wide as the type is tall
    private const float GlyphWidth = 0.6f;

    private TextLabel _label = null!;
    private float _fullSize;
    private int _length = -1;

    protected override void Awake()
    {
        _label = Owner.Require<TextLabel>();
        _fullSize = _label.FontSize;
    }

    protected override void Update()
    {
        int n = _label.Text.Length;
        if (n == _length) return;
        _length = n;
        float width = Owner.Require<UIRect>().Size.X;
        _label.FontSize = n == 0 ? _fullSize : MathF.Min(_fullSize, width / (n * GlyphWidth));
    }
}
