using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;

namespace Seamwright.Game.Orders;

/// <summary>
/// The hub of a customer's order: ticks on the garments already made, the way into the workshop for the next one,
/// and, once all three are made, the fabric check that either opens the till or shows the losing page. In gentle play
/// a wrong fabric loses nobody: the customer shakes their head, and the child goes back to the fabric choice for that
/// garment while the other two stay made.
/// </summary>
public sealed partial class ItemSelectionScene
{
    public List<SceneObject> arrayOfButtons = new();
    public List<SceneObject> arrayOfButtonTicks = new();
    public ParticleEffect hitPS = null!;
    public SceneObject selectionBoxbg = null!;
    public SceneObject losingPage = null!;
    public SceneObject nextButton = null!;
    public SceneObject tryAgainPage = null!;
    public SceneObject tryAgainSkirt = null!;
    public SceneObject tryAgainTie = null!;
    public SoundClip? headShakeSound;

    /// <summary>How long the customer shakes their head before the fabric choice comes back, in game seconds.</summary>
    public const float TryAgainSeconds = 2.5f;

    private int _sendBackKind = -1;
    private double _sendBackAt;

    protected override void Start()
    {
        LoadingScene.showVideoAd = true;
        foreach (var button in arrayOfButtons)
            arrayOfButtonTicks.Add(button.FindChild("Tick") ?? throw new InvalidOperationException($"'{button.Name}' has no Tick"));

        CarriedOrder.Settle(Prefs);
        int s = Prefs.GetInt("ShirtDone");
        if (s == 1) arrayOfButtonTicks[0].SetActive(true);
        int k = Prefs.GetInt("SkirtDone");
        if (k == 1) arrayOfButtonTicks[1].SetActive(true);
        if (Prefs.GetInt("TieDone") == 1)
        {
            arrayOfButtonTicks[2].SetActive(true);
            if (s == 1 && k == 1) CheckOutcome();
        }
        MobAdsNetwork.instance?.HideBanner();
    }

    private void CheckOutcome()
    {
        bool skirtRight = TailorShopDemandScene.userDemandSkirtTexture == TailorShopDemandScene.selectedSkirtTexture;
        bool tieRight = TailorShopDemandScene.userDemandTieTexture == TailorShopDemandScene.selectedTieTexture;
        if (!(skirtRight && tieRight) && PlaySettings.Gentle(Prefs))
        {
            SendBack(skirtRight ? 2 : 1);
            return;
        }
        Prefs.SetInt("ShirtDone", 0);
        Prefs.SetInt("SkirtDone", 0);
        Prefs.SetInt("TieDone", 0);
        // the order is made: the ticked cards stand still and take no tap, so a stray one cannot start a garment again
        StillCards();
        if (skirtRight && tieRight)
        {
            nextButton.SetActive(true);
        }
        else
        {
            selectionBoxbg.SetActive(false);
            // kept inactive while at scale 0: a collapsed page would still take a tap at its very centre
            losingPage.SetActive(true);
            losingPage.TweenScale(1f, 1f);
        }
    }

    private void StillCards()
    {
        foreach (var card in arrayOfButtons)
        {
            card.Require<Button>().Interactable = false;
            var pulse = card.GetComponent<Animator>();
            if (pulse != null) pulse.Enabled = false;
            card.LocalScale = Vector3.One;
        }
    }

    // only the garment in the wrong fabric is to be made again; the others keep their done flags and ticks
    private void SendBack(int kind)
    {
        Prefs.SetInt(CarriedOrder.DoneFlags[kind], 0);
        arrayOfButtonTicks[kind].SetActive(false);
        StillCards();
        tryAgainSkirt.SetActive(kind == 1);
        tryAgainTie.SetActive(kind == 2);
        tryAgainPage.SetActive(true);
        tryAgainPage.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        tryAgainPage.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
        SoundManager.instance?.PlayEffect(headShakeSound);
        _sendBackKind = kind;
        _sendBackAt = Time.Time + TryAgainSeconds;
    }

    /// <summary>True while the customer is showing which cloth they wanted, before the fabric choice comes back.</summary>
    public bool SendingBack => _sendBackKind >= 0;

    public void SelectItemAt(int x)
    {
        var cam = Runtime.MainCamera;
        if (cam != null)
        {
            var p = cam.ScreenToWorldPoint(new Vector3(Runtime.Input.PointerPosition, 0));
            hitPS.Owner.Position = new Vector3(p.X, p.Y, 0);
        }
        hitPS.Play();
        SoundManager.instance?.PlayEffect(SoundManager.instance.hitPSEffect);
        selectedItemNumber = x;
        _exit.Begin(x == 0 ? SceneTable.RollCutting : SceneTable.TextureSelection, Time);
    }

    private FadeThenLoad _exit;

    protected override void Update()
    {
        if (_sendBackKind >= 0 && Time.Time >= _sendBackAt)
        {
            selectedItemNumber = _sendBackKind;
            _sendBackKind = -1;
            _exit.Begin(SceneTable.TextureSelection, Time);
        }
        _exit.Update(Time, ActiveSceneName);
    }
}
