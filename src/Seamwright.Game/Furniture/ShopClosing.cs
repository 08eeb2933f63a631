using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The shop closing for the night when the grown-ups' playing time is up: the lights dim, the "closed" sign swings
/// round, the customer waves goodbye and a soft tune plays. Only the grown-ups' question opens the shop again, for
/// another playing time or for the rest of the day; the page takes every press until then.
/// </summary>
public sealed class ShopClosing : GameBehaviour
{
    public SceneObject closedPage = null!;
    public Image lights = null!;
    public SceneObject closedSign = null!;
    public SceneObject reopenBox = null!;
    public SceneObject? waver;
    public SoundClip? goodnightSound;
    /// <summary>Closes as soon as the time is up, in this scene (a menu); otherwise only when <see cref="CloseIfTimeUp"/> asks.</summary>
    public bool closeAtOnce;

    private Action? _reopened;
    private SoundSource? _music;

    /// <summary>True while the shop is closed on this screen.</summary>
    public bool IsClosed => closedPage.ActiveSelf;

    protected override void Start()
    {
        closedPage.SetActive(false);
        reopenBox.SetActive(false);
    }

    protected override void Update()
    {
        if (closeAtOnce && !IsClosed && PlayClock.instance is { TimeUp: true }) Close(null);
    }

    /// <summary>Closes the shop when the playing time is up; <paramref name="reopened"/> runs once a grown-up opens it again.</summary>
    public bool CloseIfTimeUp(Action? reopened)
    {
        if (PlayClock.instance is not { TimeUp: true }) return false;
        Close(reopened);
        return true;
    }

    private void Close(Action? reopened)
    {
        _reopened = reopened;
        PlayClock.instance?.Save();
        Log("The playing time is up: the shop is closed for the night");
        closedPage.SetActive(true);
        lights.Color = lights.Color.WithAlpha(0f);
        lights.TweenColor(lights.Color.WithAlpha(0.7f), 1.5f);
        // the sign swings round on its nail, as a shop's sign is turned at closing time
        closedSign.LocalScale = new Vector3(0f, 1f, 1f);
        closedSign.TweenScale(1f, 0.9f).SetDelay(0.6f).SetEase(Ease.OutBack);
        if (waver != null)
            waver.AddComponent<Animator>().With(new Oscillation(waver, OscillationChannel.RotationZ, 5f, 1.1f));
        _music = MainScene.BackgroundMusiuc?.GetComponent<SoundSource>();
        if (_music != null) _music.Enabled = false;
        SoundManager.instance?.PlayEffect(goodnightSound);
    }

    /// <summary>The grown-ups' button on the closed page: the question first, then the choice of how to open.</summary>
    public void AskGrownUp()
    {
        if (reopenBox.ActiveSelf) return;
        ParentalGate.Of(Runtime)?.Ask(() => reopenBox.SetActive(true), "gate.hint.reopen");
    }

    public void OpenForAnotherPeriod() => Reopen(false);

    public void OpenForTheDay() => Reopen(true);

    public void KeepClosed() => reopenBox.SetActive(false);

    private void Reopen(bool forTheDay)
    {
        PlaySettings.Reopen(Prefs, Runtime.Services.Now(), forTheDay);
        PlayClock.instance?.Restart();
        Log("The shop is open again");
        reopenBox.SetActive(false);
        closedPage.SetActive(false);
        if (waver?.GetComponent<Animator>() is { } wave)
        {
            wave.Enabled = false;
            waver.LocalRotationZ = 0f;
        }
        if (_music != null) _music.Enabled = true;
        var then = _reopened;
        _reopened = null;
        then?.Invoke();
    }
}
