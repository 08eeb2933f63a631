using Seamwright.Engine;
using Seamwright.Engine.Rendering;

namespace Seamwright.Game.Flow;

/// <summary>
/// The exit pop-up of the main menu: once armed (the privacy page was closed), holding the back key opens it; Yes quits
/// the app, No closes it and brings the main-page buttons back.
/// </summary>
public sealed partial class ExitPopUp
{
    public SceneObject ExitPopBg = null!;
    public SceneObject blackTexture = null!;
    public SceneObject? playOfMainPage;
    public SceneObject? rateOfMainPage;
    public SceneObject? privacyBtn;
    public SceneObject? privacypolicypage;
    public SoundSource? buttonAudioSource;
    public SoundClip? buttonClickSound;

    protected override void Start()
    {
        ExitPopBg.SetActive(false);
        blackTexture.SetActive(false);
    }

    // the test is on the held key, not a new press: with the key still down, "No" is followed by the pop-up opening again
    protected override void Update()
    {
        if (!exitCheck || !Runtime.Input.BackHeld || ExitPopBg.ActiveSelf) return;
        if (privacypolicypage != null && privacypolicypage.ActiveSelf) return;
        Log("Exit Button Pressed");
        ExitPopBg.SetActive(true);
        blackTexture.SetActive(true);
        playOfMainPage?.SetActive(false);
        rateOfMainPage?.SetActive(false);
        privacyBtn?.SetActive(false);
    }

    public void YesButton()
    {
        buttonAudioSource?.PlayOneShot(buttonClickSound);
        Runtime.Services.Application.Quit();
    }

    public void NoButton()
    {
        buttonAudioSource?.PlayOneShot(buttonClickSound);
        ExitPopBg.SetActive(false);
        blackTexture.SetActive(false);
        playOfMainPage?.SetActive(true);
        rateOfMainPage?.SetActive(true);
        privacyBtn?.SetActive(true);
    }
}
