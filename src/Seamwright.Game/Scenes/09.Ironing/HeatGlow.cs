using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>The iron's sole glows warmer as the heat bar fills, so a child sees the heat on the iron itself.</summary>
public sealed class HeatGlow : GameBehaviour
{
    public ClothIroningScene scene = null!;
    public SpriteRenderer glow = null!;

    protected override void Update()
    {
        if (scene.HeatBar is { } bar) glow.Color = Color.White.WithAlpha(bar.FillAmount * 0.9f);
    }
}
