using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Register;

namespace Seamwright.Game.Tests.Register;

/// <summary>A till visit driven through the same pointer input as a player: keys clicked, items and receipt dragged, notes tapped.</summary>
internal sealed class TillFixture
{
    public const string Scene = "8.CashRegisterScene";

    public TillFixture(int seed = 1, int customers = 2, int coins = -1, Action? state = null, int width = 1920, int height = 1080)
    {
        H = new GameHarness(GameSetup.RegisterScenes, seed, assets: new GeneratedAssets(), screenWidth: width, screenHeight: height);
        GameSetup.ApplyLevel(2);
        SelectionScene.numberOfCharacterApears = customers;
        if (coins >= 0) H.Prefs.SetInt("Coins", coins);
        state?.Invoke();
        H.Load(Scene).Frames(2);
    }

    public GameHarness H { get; }
    public CashRegisterScene Till => H.Get<CashRegisterScene>("CashRegisterScene");
    public SceneObject? Item => Till.currentItemToDrag;
    public string Display => Till.UserAreaText.Text;
    public string TotalLine => Till.TotelAreaText.Text;

    /// <summary>Waits until the next item has stopped on the counter.</summary>
    public TillFixture ItemArrives()
    {
        H.Until(() => Till.currentItemToDrag != null && !Till.converyBeltAnimator.Enabled, 5, "an item on the counter");
        return this;
    }

    /// <summary>Gives the item on the counter a known price (what the tag says is the scene's own business).</summary>
    public TillFixture PriceIs(int price)
    {
        CashRegisterScene.PriceLabel(Item!).Text = price.ToString();
        return this;
    }

    /// <summary>Clicks the keys: digits, "+" and "=", and "C" for clear.</summary>
    public TillFixture Keys(string keys)
    {
        foreach (char k in keys)
        {
            string name = k switch { '+' => "Button (Plus)", '=' => "Button (Equal)", 'C' => "Button (Clear)", _ => $"Button ({k})" };
            H.Click(name);
        }
        return this;
    }

    public Vector2 BagCentre => Flat(Till.Bag.Require<SpriteRenderer>().Bounds.Center);

    /// <summary>Drags the item on the counter to the bag and lets go.</summary>
    public TillFixture DragItemToBag(bool release = true)
    {
        var item = Item!;
        H.Drag(Flat(item.Position), BagCentre, 20, release);
        return this;
    }

    /// <summary>Prices, confirms and bags the item on the counter; the tie is confirmed with "=".</summary>
    public TillFixture Sell(int price)
    {
        ItemArrives().PriceIs(price);
        var item = Item!;
        Keys(price + (Till.arrayOfCurrentCharacterItems.Count == 0 ? "=" : "+"));
        DragItemToBag();
        H.Until(() => Till.currentItemToDrag != item, 3, "the item bagged");
        return this;
    }

    /// <summary>Sells the three items so that the customer pays <paramref name="total"/> (shirt 3, skirt 3, the tie the rest).</summary>
    public TillFixture SellFor(int total) => Sell(3).Sell(3).Sell(total - 6);

    public TillFixture NotesOut()
    {
        H.Until(() => Till.arrayOfGeneratedNotes.Count > 0, 3, "the notes");
        return this;
    }

    public TillFixture TakeAllNotes()
    {
        NotesOut().H.Seconds(0.6f);
        while (Till.arrayOfGeneratedNotes.Count > 0) H.Tap(Flat(Till.arrayOfGeneratedNotes[^1].Position));
        return this;
    }

    public TillFixture ReceiptIntoPurse()
    {
        H.Until(() => Till.currentCashSlip != null, 3, "the receipt");
        H.Drag(Flat(Till.currentCashSlip!.Position), Flat(Till.Purse.Position), 20);
        return this;
    }

    /// <summary>Runs the built-in player on this scene until it leaves for the loading screen.</summary>
    public static GameHarness Autoplay(GameHarness h)
    {
        var driver = new AutoplayDriver(h.Runtime);
        GameSetup.RegisterAutoplay(driver);
        h.Runtime.Scenes.LoadAsync(Scene);
        h.Frames(1);
        h.Until(() =>
        {
            driver.BeforeFrame();
            return h.SceneName == SceneTable.LoadingSceneName;
        }, 60, "the till played through");
        return h;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public static void Demand(int shirt, int cut, int skirtFabric, int tieFabric)
    {
        TailorShopDemandScene.userDemandShirtType = shirt;
        TailorShopDemandScene.userDemandSkirtType = cut;
        TailorShopDemandScene.selectedSkirtTexture = skirtFabric;
        TailorShopDemandScene.selectedTieTexture = tieFabric;
    }
}
