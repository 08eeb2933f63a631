using Seamwright.Engine;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The rate-us box: either answer closes it and releases the scene's Next button; Yes also opens the store page, behind
/// the grown-ups' question, and "rated" is written only once the page has opened.
/// </summary>
public sealed class RateUs : GameBehaviour
{
    public SceneObject rateUsBox = null!;
    public SceneObject nextBtn = null!;

    public void BtnYes()
    {
        var page = StoreLinks.OwnPage;
        if (ParentalGate.Of(Runtime) is { } gate) gate.Open(page, _rated);
        else if (Runtime.Services.UrlOpener.Open(page)) Rated();
        ReleaseNext();
        rateUsBox.SetActive(false);
    }

    private readonly Action _rated;

    public RateUs() => _rated = Rated;

    private void Rated() => Prefs.SetInt("rated", 1);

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
