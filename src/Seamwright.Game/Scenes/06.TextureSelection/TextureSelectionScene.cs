/*
 * Shows the skirt or tie fabrics on the buttons and records which one is tapped. Start picks the
 * picture list from ItemSelectionScene.selectedItemNumber, and SelectTextureAt stores the button's
 * index in TailorShopDemandScene, where the roll cutting scene uses it to index its own fabric
 * lists. The fabric order must therefore be the same in both scenes.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>The fabric choice for a skirt or a tie: six fabric buttons, and the chosen one goes to the roll cutting.</summary>
public sealed class TextureSelectionScene : GameBehaviour
{
    public List<Image> arrayOfButtonImages = new();
    public List<Sprite> arrayOfSkirtsTextures = new();
    public List<Sprite> arrayOfTieTextures = new();
    public ParticleEffect hitPS = null!;

    protected override void Start()
    {
        var textures = ItemSelectionScene.selectedItemNumber switch
        {
            1 => arrayOfSkirtsTextures,
            2 => arrayOfTieTextures,
            _ => null,
        };
        if (textures == null) return;
        // The list needs at least as many sprites as there are buttons, or the index throws.
        for (int i = 0; i < arrayOfButtonImages.Count; i++)
            arrayOfButtonImages[i].Sprite = textures[i];
    }

    public void SelectTextureAt(int i)
    {
        if (Runtime.MainCamera is { } cam)
        {
            var p = cam.ScreenToWorldPoint(new Vector3(Runtime.Input.PointerPosition, 0));
            hitPS.Owner.Position = new Vector3(p.X, p.Y, 0);
        }
        hitPS.Play();
        SoundManager.instance?.PlayEffect(SoundManager.instance.hitPSEffect);
        if (ItemSelectionScene.selectedItemNumber == 1) TailorShopDemandScene.selectedSkirtTexture = i;
        else if (ItemSelectionScene.selectedItemNumber == 2) TailorShopDemandScene.selectedTieTexture = i;
        _exit.Begin(SceneTable.RollCutting, Time);
    }

    /// <summary>
    /// Must not become readonly: a struct's methods would then change a copy, and the exit begun by
    /// a tap would be lost.
    /// </summary>
    private FadeThenLoad _exit;

    protected override void Update() => _exit.Update(Time, ActiveSceneName);
}
