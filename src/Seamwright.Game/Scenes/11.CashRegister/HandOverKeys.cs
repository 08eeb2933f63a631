using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Register;

/// <summary>
/// The hint hand lives in the world, but the calculator is drawn over the world. While the hand points at a key
/// (upright), this picture of it on the screen layer takes its place, so the hand is seen over the keys; when it
/// turns towards the bag or the purse the world hand shows again.
/// </summary>
public sealed class HandOverKeys : GameBehaviour
{
    public SceneObject indicator = null!;
    public SceneObject hand = null!;

    private SpriteRenderer _world = null!;

    protected override void Start() => _world = indicator.Require<SpriteRenderer>();

    protected override void Update()
    {
        bool upright = indicator.ActiveInHierarchy && MathF.Abs(indicator.RotationZ) < 1f;
        hand.SetActive(upright);
        var c = _world.Color;
        _world.Color = new Color(c.R, c.G, c.B, upright ? 0f : 1f);
        if (upright) hand.Position = indicator.Position;
    }
}
