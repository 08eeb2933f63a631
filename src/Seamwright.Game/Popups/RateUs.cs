using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The rate-us box: either answer closes it and releases the scene's Next button; Yes also opens the store page.</summary>
public sealed class RateUs : GameBehaviour
{
    public SceneObject rateUsBox = null!;
    public SceneObject nextBtn = null!;

    public void BtnYes()
    {
        Prefs.SetInt("rated", 1);
        Runtime.Services.UrlOpener.Open(StoreLinks.OwnPage);
        ReleaseNext();
        rateUsBox.SetActive(false);
    }

    public void BtnNo()
    {
        rateUsBox.SetActive(false);
        ReleaseNext();
    }

    private void ReleaseNext()
    {
        nextBtn.SetActive(true);
        nextBtn.Require<Button>().Interactable = true;
    }
}
