using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;

namespace Seamwright.Game.Orders;

/// <summary>
/// The hub of a customer's order: ticks on the garments already made, the way into the workshop for the next one,
/// and, once all three are made, the fabric check that either opens the till or shows the losing page.
/// </summary>
public sealed partial class ItemSelectionScene
{
    public List<SceneObject> arrayOfButtons = new();
    public List<SceneObject> arrayOfButtonTicks = new();
    public ParticleEffect hitPS = null!;
    public SceneObject selectionBoxbg = null!;
    public SceneObject losingPage = null!;
    public SceneObject nextButton = null!;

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
        Prefs.SetInt("ShirtDone", 0);
        Prefs.SetInt("SkirtDone", 0);
        Prefs.SetInt("TieDone", 0);
        // the order is made: the ticked cards stand still and take no tap, so a stray one cannot start a garment again
        foreach (var card in arrayOfButtons)
        {
            card.Require<Button>().Interactable = false;
            var pulse = card.GetComponent<Animator>();
            if (pulse != null) pulse.Enabled = false;
            card.LocalScale = Vector3.One;
        }
        if (TailorShopDemandScene.userDemandSkirtTexture == TailorShopDemandScene.selectedSkirtTexture
            && TailorShopDemandScene.userDemandTieTexture == TailorShopDemandScene.selectedTieTexture)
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

    protected override void Update() => _exit.Update(Time, ActiveSceneName);
}
