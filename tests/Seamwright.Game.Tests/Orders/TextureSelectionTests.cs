/*
 * Checks the fabric choice for the garment being made, where item 1 is the skirt and item 2 the
 * tie. Each test sets the static selection before loading the scene, because the scene reads it to
 * dress its buttons. A click then stores the fabric and leads through the loading screen to
 * RollCutting.
 */
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Tests.Flow;
using D = Seamwright.Game.Orders.TailorShopDemandScene;

namespace Seamwright.Game.Tests.Orders;

public class TextureSelectionTests
{
    private const string Scene = "6.TextureSelectionScene";

    [Theory]
    [InlineData(1, 4, 4, 0)]
    [InlineData(2, 5, 0, 5)]
    [InlineData(2, 0, 0, 0)]
    public void A_fabric_button_sets_the_fabric_of_the_garment_being_made_and_goes_to_the_roll(int kind, int fabric, int skirt, int tie)
    {
        var h = FlowFixture.Game();
        ItemSelectionScene.selectedItemNumber = kind;
        // Both choices are cleared because statics survive from test to test. With item 2 and
        // fabric 5 the tie must become 5 while the skirt stays 0.
        D.selectedSkirtTexture = D.selectedTieTexture = 0;
        h.Load(Scene).Frames(2);

        h.Click("FabricButton" + fabric);
        Assert.Equal(skirt, D.selectedSkirtTexture);
        Assert.Equal(tie, D.selectedTieTexture);
        Assert.Single(h.Audio.Played, "hitPSEffect");
        h.Until(() => h.SceneName == SceneTable.LoadingSceneName, 2f, "the loading screen");
        Assert.Equal(SceneTable.RollCutting, LoadingScene.SceneNumber);
        Assert.Equal(Scene, LoadingScene.LastSceneName);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void The_buttons_show_the_garment_in_each_fabric(int kind, int cut)
    {
        var h = FlowFixture.Game();
        ItemSelectionScene.selectedItemNumber = kind;
        D.userDemandSkirtType = cut;
        h.Load(Scene).Frames(2);

        var images = h.Get<TextureSelectionScene>("TextureSelectionScene").arrayOfButtonImages;
        Assert.Equal(Wardrobe.Fabrics, images.Count);
        // The button's index is the fabric's index. The cut matters for skirts only, so the case
        // of item 2 with cut 1 still expects plain tie pictures.
        for (int f = 0; f < images.Count; f++)
            Assert.Equal(kind == 1 ? Wardrobe.SkirtPicture(cut, f) : Wardrobe.TiePicture(f), images[f].Sprite!.Texture.Name);
    }
}
