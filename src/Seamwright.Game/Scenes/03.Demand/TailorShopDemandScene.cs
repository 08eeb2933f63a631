/*
 * Runs one customer's order, from walking in to leaving for the workshop. The static queue of
 * figure indices outlives the scene, and whether it is empty when Start runs decides between the
 * starting page with a fresh queue and calling the next customer directly. Tween completions carry
 * the order on: page shrunk, customer called and demand drawn, walk-in finished, bubble and hint
 * shown. NoteDemandOfTheCustomer then sends the customer off, and the end of that walk shows the
 * Next button. The demand and the figure's index are left in statics.
 */
using System.Globalization;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;

namespace Seamwright.Game.Orders;

/// <summary>
/// The shop: at a level's first visit it draws the customer queue and shows the starting page; each visit calls the
/// next customer in, who asks for a shirt, a skirt and a tie in the bubble, then walks on once the demand is noted.
/// </summary>
public sealed partial class TailorShopDemandScene
{
    /// <summary>
    /// The queue and currentCharacterNumber hold indices into this list, and arrayOfCustomerFaces
    /// is read with the same indices, so the two must keep one order.
    /// </summary>
    public List<SceneObject> arrayOfCharacters_Side = new();
    public SceneObject? currentCharacter;
    public Image shirtPlace = null!, skirtPlace = null!, tiePlace = null!;
    public List<Sprite> arrayOfShirtsTextures = new();
    public List<Sprite> arrayOfSkirts = new();
    public List<Sprite> arrayOfSkirtTexture = new();
    public List<Sprite> arrayOfTieTexture = new();
    public SceneObject startingPage = null!;
    // the starting page shows the face of the customer who comes first, one face per customer index
    public Image? customerFace;
    public List<Sprite> arrayOfCustomerFaces = new();
    public SoundClip? IWantThis;
    public SoundClip? walkingSound;
    public ParticleEffect? hitPS;
    public SceneObject demandBubble = null!;
    public SceneObject nextButton = null!;
    public int previouscharacter;

    private static readonly Vector3 HintAt = new(4.57f, 0.64f, 0), HintTo = new(4.23f, 1.13f, 0);
    private const float HintAngle = -5.37f;

    protected override void Start()
    {
        base.Start();
        myCamera.Aspect = 1.5f;
        userDemandShirtType = userDemandSkirtType = userDemandSkirtTexture = userDemandTieTexture = 0;
        selectedSkirtTexture = selectedTieTexture = 0;

        // Entries left over mean customers of this level are still waiting. Unlocked level buttons
        // clear the queue when level selection starts, which is what makes a newly chosen level
        // take the path below.
        if (arrayOfCharacterNumberUsed.Count > 0)
        {
            sendNextCustomerToFront();
            GenerateARandomDemand();
            return;
        }
        Text("CustomerCountText", SelectionScene.numberOfCharacterApears);
        Text("LevelCountText", SelectionScene.selectedLevelNumber);
        startingPage.TweenScale(1f, 1f);
        GenerateRandomCustomersList();
        // Only looks at the front entry; sendNextCustomerToFront removes it later. An index with
        // no matching face leaves the picture as it was.
        if (customerFace != null && arrayOfCharacterNumberUsed.Count > 0 && arrayOfCharacterNumberUsed[0] < arrayOfCustomerFaces.Count)
            customerFace.Sprite = arrayOfCustomerFaces[arrayOfCharacterNumberUsed[0]];
    }

    private void Text(string child, int value) =>
        startingPage.FindChild(child)!.Require<TextLabel>().Text = value.ToString(CultureInfo.InvariantCulture);

    public void StartGamePlayScene()
    {
        startingPage.TweenScale(0f, 1f).OnComplete(_firstCustomer);
    }

    public void NoteDemandOfTheCustomer()
    {
        if (hitPS != null)
        {
            hitPS.Owner.Position = BubbleWorldPoint();
            hitPS.Play();
        }
        var sound = SoundManager.instance;
        sound?.PlayEffect(sound.hitPSEffect);
        demandBubble.SetActive(false);
        HideHint();
        Walk(true);
        // With no current customer there is no walk, so its completion never runs and the Next
        // button is not shown from here.
        var customer = currentCharacter;
        if (customer == null) return;
        customer.TweenMoveX(10.17f, 1.5f).OnComplete(_leftForTheWorkshop);
    }

    public void GenerateRandomCustomersList()
    {
        arrayOfCharacterNumberUsed.Clear();
        // A count of zero, or the initial -1, leaves the queue empty; sendNextCustomerToFront then
        // returns without calling anyone.
        for (int i = 0; i < SelectionScene.numberOfCharacterApears; i++)
        {
            int c = PureRandomCustomer();
            previouscharacter = c;
            arrayOfCharacterNumberUsed.Add(c);
        }
    }

    public int PureRandomCustomer()
    {
        int c;
        // Draws again until the index differs from previouscharacter, so neighbours in the queue
        // differ though a figure may return later. The list must offer some other index, or the
        // loop cannot end.
        do c = Random.Range(0, arrayOfCharacters_Side.Count);
        while (c == previouscharacter);
        return c;
    }

    public void sendNextCustomerToFront()
    {
        if (arrayOfCharacterNumberUsed.Count == 0) return;
        int i = arrayOfCharacterNumberUsed[0];
        currentCharacter = arrayOfCharacters_Side[i];
        currentCharacterNumber = i;
        arrayOfCharacterNumberUsed.RemoveAt(0);
        Log("Remaining Characters are ", arrayOfCharacterNumberUsed.Count);
        currentCharacter.SetActive(true);
        myCamera.Owner.TweenMoveX(2.3f, 2f);
        Walk(true);
        currentCharacter.TweenMoveX(2.58f, 2.5f).OnComplete(_arrived);
    }

    // callbacks made once with the scene: a lambda would be a new delegate at every use
    private readonly Action _firstCustomer, _arrived, _leftForTheWorkshop;

    public TailorShopDemandScene()
    {
        // Field initialisers cannot refer to instance methods, so the delegates are bound here.
        _firstCustomer = FirstCustomer;
        _arrived = Arrived;
        _leftForTheWorkshop = LeftForTheWorkshop;
    }

    private void FirstCustomer()
    {
        sendNextCustomerToFront();
        GenerateARandomDemand();
    }

    /// <summary>
    /// The bubble's pictures are already set by now: the demand is drawn right after the walk-in
    /// starts.
    /// </summary>
    private void Arrived()
    {
        Walk(false);
        SoundManager.instance?.PlayEffect(IWantThis);
        demandBubble.SetActive(true);
        ShowHint(HintAt, HintAngle, HintTo);
    }

    private void LeftForTheWorkshop()
    {
        Walk(false);
        nextButton.SetActive(true);
    }

    public void GenerateARandomDemand()
    {
        int a = Random.Range(0, arrayOfShirtsTextures.Count);
        shirtPlace.Sprite = arrayOfShirtsTextures[a];
        userDemandShirtType = a;

        int b = Random.Range(0, arrayOfSkirts.Count);
        // Textures lie in equal groups of k, one group per skirt in arrayOfSkirts order. With 12
        // textures and 3 skirts k is 4, so skirt 2 with texture 1 is entry 1 + 4 × 2 = 9. The
        // statics keep skirt and texture-within-skirt apart, not the combined index.
        int k = arrayOfSkirtTexture.Count / arrayOfSkirts.Count;
        int c = Random.Range(0, k);
        int combined = c + k * b;
        Log("", combined);
        skirtPlace.Sprite = arrayOfSkirtTexture[combined];
        userDemandSkirtType = b;
        userDemandSkirtTexture = c;

        int d = Random.Range(0, arrayOfTieTexture.Count);
        tiePlace.Sprite = arrayOfTieTexture[d];
        userDemandTieTexture = d;
    }

    private void Walk(bool walking) => CustomerFigures.Walk(currentCharacter, walking, walkingSound);

    private Vector3 BubbleWorldPoint()
    {
        var p = myCamera.ScreenToWorldPoint(new Vector3(Runtime.Ui.ScreenCentre(demandBubble), 0));
        p.Z = 0;
        return p;
    }
}
