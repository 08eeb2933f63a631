using Seamwright.Game.Orders;
using Seamwright.Game.Promo;
using Seamwright.Game.Register;

namespace Seamwright.Game.Flow;

/// <summary>Puts every cross-scene static and single instance back to its start value, as at the start of the app.</summary>
public static class GameState
{
    public static void Reset()
    {
        LoadingScene.SceneNumber = 0;
        LoadingScene.LastSceneName = null;
        LoadingScene.showVideoAd = false;
        SelectionScene.ResetStatics();
        TailorShopDemandScene.ResetStatics();
        ItemSelectionScene.ResetStatics();
        CashRegisterScene.ResetStatics();
        ExitPopUp.ResetStatics();
        MainScene.ResetStatics();
        GameManager.Reset();
        SoundManager.instance = null;
        ScreenFader.instance = null;
        MobAdsNetwork.instance = null;
    }
}
