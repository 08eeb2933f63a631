using Seamwright.Engine;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The advertising consent panel: shown only while the question has never been answered or passed (no "ConsentSet" key
/// at all); either answer closes it and starts the adverts.
/// </summary>
public sealed class ConcentAndPolicy : GameBehaviour
{
    public SceneObject consentPanel = null!;
    public SceneObject privacyPanel = null!;

    protected override void Start()
    {
        if (Prefs.HasKey("ConsentSet"))
        {
            MobAdsNetwork.instance?.InitializeAds();
            consentPanel.SetActive(false);
        }
        else
        {
            consentPanel.SetActive(true);
        }
    }

    public void Accept() => Answer(1);

    public void Decline() => Answer(0);

    public void ShowPrivacy() => privacyPanel.SetActive(true);

    // the same policy as the privacy page's, so reading it here answers the notice too
    public void PrivacyOkay()
    {
        privacyPanel.SetActive(false);
        PrivacyPolicy.Acknowledge(Prefs);
    }

    // the answer has a key of its own: the menu writes "ConsentSet" = 1 at every start
    private void Answer(int consent)
    {
        Prefs.SetInt(GrownUpSettings.AdConsentKey, consent);
        Prefs.SetInt("ConsentSet", consent);
        consentPanel.SetActive(false);
        MobAdsNetwork.instance?.InitializeAds();
    }
}
