using System.Globalization;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Promo;
using Seamwright.Game.Workshop;

namespace Seamwright.Game.Register;

/// <summary>
/// The till: one customer per visit walks up, the shirt, skirt and tie ride in on the conveyor to be priced on the
/// calculator and bagged, the customer pays in notes, takes the receipt and walks out, and the shop earns 50 coins.
/// </summary>
public sealed partial class CashRegisterScene
{
    /// <summary>The till that woke most recently.</summary>
    public static CashRegisterScene? instance { get; private set; }

    public List<SceneObject> arrayOfTotalCharactersSide = new();
    public List<SceneObject> arrayOfTotalCharactersFront = new();
    /// <summary>The items on the belt and their fabrics; the lists below are its lists.</summary>
    public readonly GarmentRack Rack = new();
    public List<SceneObject> arrayOfShirts => Rack.Shirts;
    public List<SceneObject> arrayOfSkirts => Rack.Skirts;
    public List<Sprite> arrayOfSkirt1CenterTexture => Rack.Skirt1Fabrics;
    public List<Sprite> arrayOfSkirt2CenterTexture => Rack.Skirt2Fabrics;
    public List<Sprite> arrayOfSkirt3CenterTexture => Rack.Skirt3Fabrics;
    public List<SceneObject> arrayOfTies => Rack.Ties;
    public List<Sprite> arrayOfTieCenterTexture => Rack.TieFabrics;
    public SceneObject ItemsParent = null!;
    public SceneObject Bag = null!;
    public Animator converyBeltAnimator = null!;
    public TextLabel CustomerCountManagerText = null!;
    public SceneObject customerTimeBar = null!;
    public SceneObject nextButton = null!;
    public SoundClip? footstepSound;
    public ParticleEffect? hitPS;

    public List<int> arrayOfPreviousCharacterNumber = new();
    public int currentCharacterNumber;
    public SceneObject? currentCharacter;
    public List<SceneObject> arrayOfCurrentCharacterItems = new();
    public SceneObject? currentItemToDrag;

    private static readonly Vector3 BagHintAt = new(0.92f, 0.3f, 0), BagHintTo = new(0.92f, 0.01f, 0);
    private const float StashX = -16.54f, BeltStop = 9f;

    protected override void Awake()
    {
        instance = this;
        // the calculator has the turn from the start, and takes keys once the first item is on its way to the counter
        stop = true;
    }

    protected override void Start()
    {
        base.Start();
        ShowServed();
        UserAreaText = calculator.FindChild("UserAreaText")!.Require<TextLabel>();
        TotelAreaText = calculator.FindChild("TotelAreaText")!.Require<TextLabel>();
        CreatePreviousCharacterSequence();
        SendNextCharacterToFront();
        UsersCoinsCountText.Text = Prefs.GetInt("Coins").ToString(CultureInfo.InvariantCulture);
        var sound = SoundManager.instance;
        sound?.PlayEffect(sound.LetsPlay);
        MobAdsNetwork.instance?.ShowBanner();
        PrepareNotesAndReceipt();
        DrawPrices();
        foreach (var list in (List<SceneObject>[])[arrayOfShirts, arrayOfSkirts, arrayOfTies])
            foreach (var item in list) _restScale[item] = item.LocalScale;
    }

    // each item's own size, which it has again whenever it is back on the counter
    private readonly Dictionary<SceneObject, Vector3> _restScale = new();
    // where the item on the counter stops on the conveyor: its resting place, in view
    private Vector3 _restLocal;

    // "served / customers" for the counts this visit can show, made as the scene starts rather than as a customer is served
    private readonly string[] _servedTexts = new string[2];
    // "none made yet" must not be a count the level can have: without a level the count is -1
    private int _servedFrom = -1, _servedOf = int.MinValue;

    private void ShowServed()
    {
        int served = numberOfCustomerServed, of = SelectionScene.numberOfCharacterApears;
        if (of != _servedOf || served < _servedFrom || served >= _servedFrom + _servedTexts.Length)
        {
            _servedFrom = served;
            _servedOf = of;
            for (int i = 0; i < _servedTexts.Length; i++)
                _servedTexts[i] = (served + i).ToString(CultureInfo.InvariantCulture) + " / " + of.ToString(CultureInfo.InvariantCulture);
        }
        CustomerCountManagerText.Text = _servedTexts[served - _servedFrom];
    }

    public void CreatePreviousCharacterSequence() => arrayOfPreviousCharacterNumber.Add(TailorShopDemandScene.currentCharacterNumber);

    public void SendNextCharacterToFront()
    {
        if (arrayOfPreviousCharacterNumber.Count == 0)
        {
            nextButton.SetActive(true);
            return;
        }
        int n = arrayOfPreviousCharacterNumber[0];
        currentCharacterNumber = n;
        currentCharacter = arrayOfTotalCharactersSide[n];
        currentCharacter.SetActive(true);
        arrayOfPreviousCharacterNumber.RemoveAt(0);
        Walk(true);
        currentCharacter.TweenMoveX(CashRegisterSceneLayout.CustomerX, 1f).OnComplete(_arrivedAtCounter);
    }

    // the callbacks of the visit, made once with the scene: lambdas would be new delegates (and closures) each time
    private readonly Action _arrivedAtCounter, _beltStopped, _itemBagged, _walkedOut;
    private readonly Action _generateNotes, _printReceipt, _receiptInPurse, _customerHome;
    private SceneObject? _bagging;

    public CashRegisterScene()
    {
        _arrivedAtCounter = ArrivedAtCounter;
        _beltStopped = BeltStopped;
        _itemBagged = ItemBagged;
        _walkedOut = WalkedOut;
        _generateNotes = generateNotes;
        _printReceipt = PrintReceipt;
        _receiptInPurse = ReceiptInPurse;
        _customerHome = sendCurrentCharacterToHome;
    }

    private void ArrivedAtCounter()
    {
        Walk(false);
        currentCharacter?.SetActive(false);
        arrayOfTotalCharactersFront[currentCharacterNumber].SetActive(true);
        Bag.TweenMove(CashRegisterSceneLayout.BagOpenPlace, 0.5f);
        Bag.TweenScale(1f, 1f);
        GenerateCurrentCharacterItems();
    }

    private void BeltStopped() => converyBeltAnimator.Enabled = false;

    private static readonly Func<SceneObject, SpriteRenderer> s_itemCloth = item => item.Require<SpriteRenderer>();

    public void GenerateCurrentCharacterItems()
    {
        Add(Rack.Dress(GarmentRack.Shirt, s_itemCloth)!);
        Add(Rack.Dress(GarmentRack.Skirt, s_itemCloth)!);
        Add(Rack.Dress(GarmentRack.Tie, s_itemCloth)!);

        giveRandomPricesToItem();
        sendNextItemToFront();

        void Add(SceneObject item)
        {
            item.SetActive(true);
            arrayOfCurrentCharacterItems.Add(item);
        }
    }

    // the three prices are drawn as the scene starts, so that the texts typing them shows can be made then
    private readonly string[] _prices = new string[3];
    private bool _pricesDrawn;

    private void DrawPrices()
    {
        for (int i = 0; i < _prices.Length; i++) _prices[i] = Random.Range(3, 15).ToString(CultureInfo.InvariantCulture);
        _pricesDrawn = true;
        PrepareTypedTexts(_prices);
    }

    /// <summary>Puts a price from 3 to 14 on each item at the counter: those drawn as the scene started, in order.</summary>
    public void giveRandomPricesToItem()
    {
        if (!_pricesDrawn) DrawPrices();
        _pricesDrawn = false;
        int i = 0;
        foreach (var item in arrayOfCurrentCharacterItems)
            PriceLabel(item).Text = i < _prices.Length ? _prices[i++] : Random.Range(3, 15).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The price label of an item: the text mesh on the first child of its first child.</summary>
    public static TextMesh PriceLabel(SceneObject item) => item.GetChild(0).GetChild(0).Require<TextMesh>();

    public void sendNextItemToFront()
    {
        if (arrayOfCurrentCharacterItems.Count == 0)
        {
            OpenTill();
            return;
        }
        var item = arrayOfCurrentCharacterItems[0];
        arrayOfCurrentCharacterItems.RemoveAt(0);
        currentItemToDrag = item;
        item.SetActive(true);
        converyBeltAnimator.Enabled = true;
        _restLocal = new Vector3(BeltStop, item.LocalPosition.Y, item.LocalPosition.Z);
        item.TweenLocalMoveX(BeltStop, 1f).OnComplete(_beltStopped);
    }

    protected override void OnTouchBegin()
    {
        location = PointerWorld();
        var item = currentItemToDrag;
        if (!stop && item != null && item.Require<PolygonCollider2D>().Bounds.Contains(location))
        {
            // caught on its way into the bag: it is the counter's again, at its own size and upright
            if (_bagging == item) UnBag(item);
            SoundManager.instance?.PlayEffect(SoundManager.instance.buttonClick);
            selectedItem = item;
            previousPosition = item.Position;
            AddSortingOrder(item, 100);
            offset = item.Position - myCamera.ScreenToWorldPoint(new Vector3(Runtime.Input.PointerPosition, 0));
            item.PauseTweens();
            ShowHint(BagHintAt, 130f, BagHintTo);
        }
        TakeNotesOrReceipt();
    }

    protected override void OnTouchMoved()
    {
        if (selectedItem == null) return;
        FollowPointer();
        if (currentItemToDrag != null)
        {
            if (Bag.Require<SpriteRenderer>().Bounds.Intersects(selectedItem.Require<SpriteRenderer>().Bounds))
                BagTheItem();
        }
        else if (currentCashSlip != null) TryPutReceiptInPurse();
    }

    private void BagTheItem()
    {
        var item = selectedItem!;
        selectedItem = null;
        item.FindChild("Tag")?.SetActive(true);
        item.PauseTweens();
        typedDataValues = UserAreaText.Text;
        HideHint();
        CheerUp();
        item.SetParent(Bag);
        item.TweenScale(0f, 1f);
        item.TweenRotateAdd(360f, 1f);
        _bagging = item;
        item.TweenLocalJump(new Vector3(0.091f, 0.836f, 0), 1f, 1, 1f).OnComplete(_itemBagged);
    }

    private void UnBag(SceneObject item)
    {
        _bagging = null;
        item.KillTweens();
        item.SetParent(ItemsParent);
        item.LocalScale = _restScale[item];
        item.EulerAngles = Vector3.Zero;
        item.FindChild("Tag")?.SetActive(false);
    }

    private void ItemBagged()
    {
        var item = _bagging!;
        _bagging = null;
        currentItemToDrag = null;
        stop = true;
        if (hitPS != null)
        {
            hitPS.Owner.Position = item.Position;
            hitPS.Play();
        }
        SoundManager.instance?.PlayEffect(SoundManager.instance.hitPSEffect);
        item.SetParent(ItemsParent);
        item.LocalScale = _restScale[item];
        item.Position = new Vector3(StashX, previousPosition.Y, 0);
        item.Require<SpriteRenderer>().SortingOrder -= 100;
        sendNextItemToFront();
    }

    protected override void OnTouchEnded()
    {
        if (selectedItem == null) return;
        var item = selectedItem;
        AddSortingOrder(item, -100);
        selectedItem = null;
        if (item != currentItemToDrag)
        {
            item.Position = previousPosition;
            HideHint();
            return;
        }
        // wherever it was let go (and wherever it was caught, on the belt or in the air), the item goes back to its
        // place on the counter, in view, pulsing to be taken again, with the hand showing the way to the bag
        item.KillTweens();
        converyBeltAnimator.Enabled = false;
        item.LocalPosition = _restLocal;
        item.LocalScale = _restScale[item];
        item.EulerAngles = Vector3.Zero;
        PulseToBeTaken(item);
        ShowHint(BagHintAt, 130f, BagHintTo);
    }

    private void CheerUp()
    {
        var sound = SoundManager.instance;
        if (sound == null || sound.arrayOfCheerUps.Count == 0) return;
        sound.PlayEffect(sound.arrayOfCheerUps[Random.Range(0, sound.arrayOfCheerUps.Count)]);
    }

    private void Walk(bool walking) => CustomerFigures.Walk(currentCharacter, walking, footstepSound);

    public void sendCurrentCharacterToHome()
    {
        StartCoroutine(AddCoins(50));
        if (currentItemToDrag != null)
        {
            currentItemToDrag.SetActive(false);
            currentItemToDrag.Position = new Vector3(StashX, currentItemToDrag.Position.Y, 0);
            currentItemToDrag = null;
            foreach (var waiting in arrayOfCurrentCharacterItems) waiting.SetActive(false);
            arrayOfCurrentCharacterItems.Clear();
        }
        Bag.TweenMove(CashRegisterSceneLayout.BagAwayPlace, 0.5f);
        Bag.TweenScale(0f, 1f);
        numberOfCustomerServed++;
        ShowServed();
        UserAreaText.Text = "";
        TotelAreaText.Text = "";
        typedPrice = "";
        stop = true;
        customerTimeBar.SetActive(false);

        arrayOfTotalCharactersFront[currentCharacterNumber].SetActive(false);
        var walker = currentCharacter;
        if (walker == null) return;
        walker.SetActive(true);
        Walk(true);
        walker.TweenMoveX(17.19f, 2f).SetDelay(1.2f).OnComplete(_walkedOut);
    }

    private void WalkedOut()
    {
        Walk(false);
        var walker = currentCharacter;
        if (walker != null) walker.Position = new Vector3(-17.19f, walker.Position.Y, 0);
        currentCharacter = null;
        SendNextCharacterToFront();
    }
}
