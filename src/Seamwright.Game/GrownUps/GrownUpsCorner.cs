using System.Reflection;
using Seamwright.Engine;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The grown-ups' corner of the main menu, behind the grown-ups' question: the music and sound volumes, the answer
/// about advertising, resetting the child's progress after a confirmation, the privacy page, the credits and the
/// photos folder. The back key closes whatever is open in it, one page at a time.
/// </summary>
public sealed class GrownUpsCorner : GameBehaviour
{
    public SceneObject cornerPage = null!;
    public SceneObject cornerPanel = null!;
    public SceneObject resetBox = null!;
    public SceneObject privacyBox = null!;
    public SceneObject creditsBox = null!;
    public PlayCorner playCorner = null!;
    public VolumeSlider musicSlider = null!;
    public VolumeSlider soundSlider = null!;
    public SceneObject allowChosen = null!;
    public SceneObject denyChosen = null!;
    public SceneObject easyDragChosen = null!;
    public SceneObject photosFailed = null!;
    public ExitPopUp? exitPopUp;

    // the exit pop-up waits until the back key that closed the corner is let go
    private bool _exitWaits;
    private double _photosSignUntil;

    /// <summary>How long the sign for a photos folder that did not open stays, in real seconds.</summary>
    public const float FailedSignSeconds = 3f;

    /// <summary>The game's version, as the corner shows it (the same number the packages carry).</summary>
    public static string Version { get; } =
        typeof(GrownUpsCorner).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GrownUpsCorner).Assembly.GetName().Version?.ToString(3) ?? "0";

    protected override void Start()
    {
        cornerPage.SetActive(false);
        musicSlider.Changed = v => SetVolume(GrownUpSettings.MusicVolumeKey, v);
        soundSlider.Changed = v => SetVolume(GrownUpSettings.SoundVolumeKey, v);
    }

    /// <summary>The corner's button in the menu: the grown-ups' question first, then the corner.</summary>
    public void AskGrownUp()
    {
        if (cornerPage.ActiveSelf) return;
        ParentalGate.Of(Runtime)?.Ask(OpenCorner, "gate.hint.corner");
    }

    /// <summary>Opens the corner, showing the settings as they are.</summary>
    public void OpenCorner()
    {
        musicSlider.Show(Runtime.Mix.Music);
        soundSlider.Show(Runtime.Mix.Effects);
        ShowConsent();
        easyDragChosen.SetActive(Prefs.GetInt(GrownUpSettings.EasyDragKey) == 1);
        resetBox.SetActive(false);
        privacyBox.SetActive(false);
        creditsBox.SetActive(false);
        playCorner.Owner.SetActive(false);
        photosFailed.SetActive(false);
        cornerPanel.SetActive(true);
        cornerPage.SetActive(true);
        if (exitPopUp != null) exitPopUp.Enabled = false;
    }

    public void CloseCorner()
    {
        cornerPage.SetActive(false);
        _exitWaits = true;
    }

    public void AllowAdverts() => Answer(1);

    /// <summary>Tap-to-carry on or off, kept in the store and in force at once.</summary>
    public void SwitchEasyDrag()
    {
        int on = Prefs.GetInt(GrownUpSettings.EasyDragKey) == 1 ? 0 : 1;
        Prefs.SetInt(GrownUpSettings.EasyDragKey, on);
        GrownUpSettings.ApplyEasyDrag(Runtime);
        easyDragChosen.SetActive(on == 1);
    }

    public void DenyAdverts() => Answer(0);

    public void AskReset() => Show(resetBox);

    public void ConfirmReset()
    {
        GrownUpSettings.ResetProgress(Prefs);
        Log("Progress reset from the grown-ups' corner");
        Hide(resetBox);
    }

    public void KeepProgress() => Hide(resetBox);

    public void ShowPrivacy() => Show(privacyBox);

    public void HidePrivacy() => Hide(privacyBox);

    public void ShowCredits() => Show(creditsBox);

    public void HideCredits() => Hide(creditsBox);

    public void ShowPlay()
    {
        Show(playCorner.Owner);
        playCorner.Refresh();
    }

    public void HidePlay() => Hide(playCorner.Owner);

    // one page shows at a time: the corner's own panel steps aside for a box, so their ribbons never stack
    private void Show(SceneObject box)
    {
        box.SetActive(true);
        cornerPanel.SetActive(false);
    }

    private void Hide(SceneObject box)
    {
        box.SetActive(false);
        cornerPanel.SetActive(true);
    }

    public void OpenPhotos()
    {
        if (Runtime.Services.Photos.OpenFolder()) return;
        Log("The photos folder could not be opened");
        // said on screen too, without words, as a photo that was not saved is
        photosFailed.SetActive(true);
        _photosSignUntil = Time.UnscaledTime + FailedSignSeconds;
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (photosFailed.ActiveSelf && Time.UnscaledTime >= _photosSignUntil) photosFailed.SetActive(false);
        if (_exitWaits && !input.BackHeld)
        {
            _exitWaits = false;
            if (exitPopUp != null) exitPopUp.Enabled = true;
        }
        if (!cornerPage.ActiveSelf || !input.BackDown || ParentalGate.Of(Runtime) is { IsOpen: true }) return;
        if (resetBox.ActiveSelf) Hide(resetBox);
        else if (privacyBox.ActiveSelf) Hide(privacyBox);
        else if (creditsBox.ActiveSelf) Hide(creditsBox);
        else if (playCorner.Asking) playCorner.KeepPhoto();
        else if (playCorner.Owner.ActiveSelf) HidePlay();
        else CloseCorner();
    }

    private void SetVolume(string key, float value)
    {
        if (key == GrownUpSettings.MusicVolumeKey)
        {
            Runtime.Mix.Music = value;
            MainScene.BackgroundMusiuc?.GetComponent<SoundSource>()?.ApplyMix();
        }
        else
        {
            Runtime.Mix.Effects = value;
        }
        Prefs.SetInt(key, (int)MathF.Round(value * 100f));
    }

    private void Answer(int consent)
    {
        Prefs.SetInt(GrownUpSettings.AdConsentKey, consent);
        ShowConsent();
    }

    private void ShowConsent()
    {
        bool answered = Prefs.HasKey(GrownUpSettings.AdConsentKey);
        int consent = Prefs.GetInt(GrownUpSettings.AdConsentKey);
        allowChosen.SetActive(answered && consent == 1);
        denyChosen.SetActive(answered && consent == 0);
    }
}
