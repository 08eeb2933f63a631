using System.Globalization;
using Seamwright.Engine;
using Seamwright.Game.Orders;
using Seamwright.Game.Promo;
using Seamwright.Game.Register;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// One level's button. Its lock and tick are worked out once, when level selection starts; an unlocked button starts its
/// level through the loading screen, a locked one stays silent.
/// </summary>
public sealed class LevelSelectionButton : GameBehaviour
{
    public string unlockButtonAt = "";
    public string levelNumber = "";
    public SceneObject lockImage = null!;
    public SceneObject unlockedComponent = null!;
    public SceneObject TickImage = null!;
    public int characterInScene;

    protected override void Start()
    {
        bool unlocked = unlockButtonAt.Length == 0 || Prefs.GetInt(unlockButtonAt) == 1;
        if (unlocked)
        {
            lockImage.SetActive(false);
            unlockedComponent.SetActive(true);
            if (Prefs.GetInt("Level" + levelNumber + "Tick") == 1) TickImage.SetActive(true);
            TailorShopDemandScene.arrayOfCharacterNumberUsed.Clear();
            Owner.Require<Button>().OnClick.AddListener(GoToGamePlayScene);
        }
        MobAdsNetwork.instance?.ShowBanner();
    }

    public void GoToGamePlayScene()
    {
        Owner.Require<Button>().Interactable = false;
        SoundManager.instance?.PlayEffect(SoundManager.instance.buttonClick);
        // the scene data holds digits only; anything else cannot start a level
        if (!int.TryParse(levelNumber, NumberStyles.None, CultureInfo.InvariantCulture, out var level)) return;
        SelectionScene.numberOfCharacterApears = characterInScene;
        SelectionScene.selectedLevelNumber = level;
        CashRegisterScene.numberOfCustomerServed = 0;
        LoadingScene.showVideoAd = true;
        LoadingScene.LoadScene(SceneTable.Demand, ActiveSceneName);
    }
}
