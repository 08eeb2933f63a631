using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Game.Orders;

namespace Seamwright.Game.Workshop;

/// <summary>
/// A scene's garment objects (one per shirt design, one per skirt cut, the tie) and the sprite each skirt cut and the
/// tie take in every fabric. The till, ironing and stitching each lay one out; their rule-named lists are its lists.
/// </summary>
public sealed class GarmentRack
{
    public const int Shirt = 0, Skirt = 1, Tie = 2;

    public List<SceneObject> Shirts { get; } = new();
    public List<SceneObject> Skirts { get; } = new();
    public List<SceneObject> Ties { get; } = new();
    public List<Sprite> Skirt1Fabrics { get; } = new();
    public List<Sprite> Skirt2Fabrics { get; } = new();
    public List<Sprite> Skirt3Fabrics { get; } = new();
    public List<Sprite> TieFabrics { get; } = new();

    /// <summary>The fabrics of a skirt cut: cut 0 and 1 their own, any other the third.</summary>
    public List<Sprite> SkirtFabrics(int cut) => cut switch { 0 => Skirt1Fabrics, 1 => Skirt2Fabrics, _ => Skirt3Fabrics };

    /// <summary>Adds every fabric's sprite of the three skirt cuts and the tie, from their art names.</summary>
    public void AddFabrics(Func<string, Sprite> art, Func<int, int, string> skirtArt, Func<int, string> tieArt)
    {
        for (int f = 0; f < Wardrobe.Fabrics; f++)
        {
            for (int cut = 0; cut < Wardrobe.SkirtCuts; cut++) SkirtFabrics(cut).Add(art(skirtArt(cut, f)));
            TieFabrics.Add(art(tieArt(f)));
        }
    }

    /// <summary>
    /// The demanded garment of <paramref name="kind"/>: the demanded shirt design, the demanded skirt cut (given the
    /// chosen fabric from the cut's list) or the tie (given the chosen tie fabric); <paramref name="cloth"/> names the
    /// renderer that takes the fabric. Null for a kind outside the three.
    /// </summary>
    public SceneObject? Dress(int kind, Func<SceneObject, SpriteRenderer> cloth)
    {
        switch (kind)
        {
            case Shirt:
                return Shirts[TailorShopDemandScene.userDemandShirtType];
            case Skirt:
                var skirt = Skirts[TailorShopDemandScene.userDemandSkirtType];
                cloth(skirt).Sprite = SkirtFabrics(TailorShopDemandScene.userDemandSkirtType)[TailorShopDemandScene.selectedSkirtTexture];
                return skirt;
            case Tie:
                var tie = Ties[0];
                cloth(tie).Sprite = TieFabrics[TailorShopDemandScene.selectedTieTexture];
                return tie;
            default:
                return null;
        }
    }

    /// <summary>Shows the garment of the kind being made (<see cref="ItemSelectionScene.selectedItemNumber"/>), dressed as <see cref="Dress"/> does; null for another kind.</summary>
    public SceneObject? Show(Func<SceneObject, SpriteRenderer> cloth)
    {
        var garment = Dress(ItemSelectionScene.selectedItemNumber, cloth);
        garment?.SetActive(true);
        return garment;
    }
}
