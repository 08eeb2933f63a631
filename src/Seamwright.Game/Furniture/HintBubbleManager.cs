using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>
/// A small wobbling bubble in the corner that keeps showing what the current customer asked for (never what the
/// player chose); a tap zooms it in towards the middle and back.
/// </summary>
public sealed class HintBubbleManager : GameBehaviour
{
    public static readonly Vector3 RestingPlace = new(-4.357f, -2.875f, 0), ZoomedPlace = new(-3.12f, -1.75f, 0);

    public Image shirtPlace = null!, skirtPlace = null!, tiePlace = null!;
    public List<Sprite> arrayOfShirtTextures = new();
    public List<Sprite> arrayOfSkirt1Textures = new(), arrayOfSkirt2Textures = new(), arrayOfSkirt3Textures = new();
    public List<Sprite> arrayOfTieTextures = new();

    /// <summary>True between a zoom in and the next zoom out; only the toggle button reads it.</summary>
    public bool Zoomed { get; private set; }

    protected override void Start()
    {
        Owner.TweenRotate(new Vector3(0, 0, 10), 0.5f).SetLoops(-1);
        shirtPlace.Sprite = arrayOfShirtTextures[TailorShopDemandScene.userDemandShirtType];
        var skirts = TailorShopDemandScene.userDemandSkirtType switch
        {
            0 => arrayOfSkirt1Textures,
            1 => arrayOfSkirt2Textures,
            2 => arrayOfSkirt3Textures,
            _ => null,
        };
        if (skirts != null) skirtPlace.Sprite = skirts[TailorShopDemandScene.userDemandSkirtTexture];
        tiePlace.Sprite = arrayOfTieTextures[TailorShopDemandScene.userDemandTieTexture];
    }

    public void ZoomInTheHint()
    {
        Zoomed = true;
        Owner.TweenScale(4f, 1f);
        Owner.TweenLocalMove(ZoomedPlace, 0.5f);
    }

    public void ZoomOutTheHint()
    {
        Zoomed = false;
        Owner.TweenLocalMove(RestingPlace, 0.5f);
        Owner.TweenScale(1f, 1f);
    }

    public void ToggleZoom()
    {
        if (Zoomed) ZoomOutTheHint();
        else ZoomInTheHint();
    }
}
