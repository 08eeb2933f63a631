using Seamwright.Engine;
using Seamwright.Engine.Rendering;

namespace Seamwright.Game.Flow;

/// <summary>
/// The exit pop-up of the main menu: once armed (the privacy page was closed), holding the back key opens it; No closes
/// it and brings the main-page buttons back, and so does a press beside the panel. Yes quits the app only when held for
/// <see cref="HoldSeconds"/> while a ring of beads fills around it and let go of once it is full: a child's tap lights a
/// bead or two, which go out again, and a hand left resting on it empties the ring.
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
    public Button yesButton = null!;
    public List<Image> arrayOfHoldBeads = new();

    public const float HoldSeconds = 1.5f;
    // how long a ring let go of takes to empty, however far it had filled: a tap's first bead stays lit long enough to see
    public const float FallSeconds = 0.4f;
    // how long a full ring waits to be let go of
    public const float LetGoSeconds = 0.6f;
    public static readonly Color BeadLit = new(1f, 0.82f, 0.25f, 1f);
    public static readonly Color BeadUnlit = new(1f, 1f, 1f, 0.35f);

    private bool _holding;
    private float _held;
    private float _fallFrom;
    private float _fullFor;
    private float _shownHeld = -1;

    /// <summary>How far the ring around Yes has filled, 0 to 1.</summary>
    public float HoldFill => _held;

    protected override void Start()
    {
        ExitPopBg.SetActive(false);
        blackTexture.SetActive(false);
        ShowRing();
    }

    // the test is on the held key, not a new press: with the key still down, "No" is followed by the pop-up opening again
    protected override void Update()
    {
        FollowTheHold();
        if (!exitCheck || !Runtime.Input.BackHeld || ExitPopBg.ActiveSelf) return;
        if (privacypolicypage != null && privacypolicypage.ActiveSelf) return;
        Log("Exit Button Pressed");
        _holding = false;
        _held = 0;
        ShowRing();
        ExitPopBg.SetActive(true);
        blackTexture.SetActive(true);
        playOfMainPage?.SetActive(false);
        rateOfMainPage?.SetActive(false);
        privacyBtn?.SetActive(false);
    }

    /// <summary>A press on Yes: the ring fills while the pointer stays down on it.</summary>
    public void HoldYes() => _holding = true;

    // the ring fills while the pointer stays down on Yes, and letting go of a full ring on Yes leaves; slid off, let go
    // early, or leant on long after the ring is full (a child resting a hand on the screen), the ring falls back
    private void FollowTheHold()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_holding)
        {
            var input = Runtime.Input;
            bool onYes = ExitPopBg.ActiveInHierarchy && PointerOnYes();
            if (!input.RawPointerHeld && onYes && _held >= 1f)
            {
                _holding = false;
                YesButton();
                return;
            }
            if (!input.RawPointerHeld || !onYes || _fullFor > LetGoSeconds)
            {
                _holding = false;
                _fallFrom = _held;
            }
        }
        if (_holding)
        {
            if (_held >= 1f) _fullFor += dt;
            _held = MathF.Min(1f, _held + dt / HoldSeconds);
            ShowRing();
            return;
        }
        _fullFor = 0;
        if (_held > 0)
        {
            _held = MathF.Max(0f, _held - _fallFrom * dt / FallSeconds);
            ShowRing();
        }
    }

    private bool PointerOnYes() =>
        UiSystem.ButtonFor(Runtime.Ui.Raycast(Runtime.Input.PointerPosition)?.Owner) == yesButton;

    private void ShowRing()
    {
        if (_held == _shownHeld) return;
        _shownHeld = _held;
        int lit = (int)MathF.Ceiling(_held * arrayOfHoldBeads.Count - 1e-4f);
        for (int i = 0; i < arrayOfHoldBeads.Count; i++) arrayOfHoldBeads[i].Color = i < lit ? BeadLit : BeadUnlit;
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
        _holding = false;
        _held = 0;
        ShowRing();
        playOfMainPage?.SetActive(true);
        rateOfMainPage?.SetActive(true);
        privacyBtn?.SetActive(true);
    }
}
