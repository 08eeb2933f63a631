namespace Seamwright.Game.Promo;

/// <summary>The strip at the top of the window that the advert banner takes, which a scene keeps what matters out of.</summary>
public static class AdBand
{
    /// <summary>The band's height for a screen: about a tenth of it, at least 50 pixels and at most 120.</summary>
    public static float Height(int screenHeight) => Math.Clamp(MathF.Round(screenHeight * 0.09f), 50f, 120f);
}
