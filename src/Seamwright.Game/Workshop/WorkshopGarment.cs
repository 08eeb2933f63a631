using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Game.Orders;

namespace Seamwright.Game.Workshop;

/// <summary>Which of a scene's garment objects is being made, and its cloth in the chosen fabric.</summary>
public static class WorkshopGarment
{
    /// <summary>
    /// Shows the garment of the kind being made: the demanded shirt design, the demanded skirt cut (its fabric from the
    /// cut's list) or the tie (its fabric from <paramref name="tieFabrics"/>); <paramref name="cloth"/> names the renderer
    /// that takes the fabric. Null for a kind outside the three.
    /// </summary>
    public static SceneObject? Show(
        List<SceneObject> shirts, List<SceneObject> skirts, List<SceneObject> ties,
        List<Sprite> firstCut, List<Sprite> secondCut, List<Sprite> thirdCut, List<Sprite> tieFabrics,
        Func<SceneObject, SpriteRenderer> cloth)
    {
        SceneObject garment;
        switch (ItemSelectionScene.selectedItemNumber)
        {
            case 0:
                garment = shirts[TailorShopDemandScene.userDemandShirtType];
                break;
            case 1:
                garment = skirts[TailorShopDemandScene.userDemandSkirtType];
                var fabrics = TailorShopDemandScene.userDemandSkirtType switch { 0 => firstCut, 1 => secondCut, _ => thirdCut };
                cloth(garment).Sprite = fabrics[TailorShopDemandScene.selectedSkirtTexture];
                break;
            case 2:
                garment = ties[0];
                cloth(garment).Sprite = tieFabrics[TailorShopDemandScene.selectedTieTexture];
                break;
            default:
                return null;
        }
        garment.SetActive(true);
        return garment;
    }
}
