using System.Globalization;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>
/// The end of a customer's order: the customer tries on the garment made last; Next calls the next customer in or,
/// with the queue empty, completes the level and shows the winning page.
/// </summary>
public sealed class DressUpScene : GameBehaviour
{
    public List<SceneObject> arrayOfCharacters = new();
    public SpriteMeshRenderer shirtPlace = null!;
    public SpriteMeshRenderer skirtPlace = null!;
    public SpriteMeshRenderer tiePlace = null!;
    public List<SpriteMesh> arrayOfShirts = new();
    public List<SpriteMesh> arrayOfSkirts1 = new();
    public List<SpriteMesh> arrayOfSkirts2 = new();
    public List<SpriteMesh> arrayOfSkirts3 = new();
    public List<SpriteMesh> arrayOfTies = new();
    public SceneObject winningPage = null!;
    public SceneObject nextButton = null!;
    public ParticleEffect? winPS;
    public SoundClip? winSound;
    public SceneObject PhotoButton = null!;
    public Image photoFlash = null!;
    public SceneObject photoFailed = null!;
    public SoundClip? shutterSound;
    /// <summary>Closes the shop between customers once the playing time is up; the customer waves goodbye.</summary>
    public ShopClosing? shopClosing;

    /// <summary>How long the sign that a photo could not be saved stays up.</summary>
    public const float FailedSignSeconds = 3f;

    /// <summary>The camera rests this long after a photo, so that a double tap makes one photo.</summary>
    public const float CameraRestSeconds = 1f;

    private PhotoJob? _photo;
    private double _cameraBackAt;
    private double _failedSignUntil = double.NegativeInfinity;
    private bool _failureShown;

    protected override void Start()
    {
        var c = arrayOfCharacters[TailorShopDemandScene.currentCharacterNumber];
        c.SetActive(true);
        if (shopClosing != null) shopClosing.waver = c;
        var root = c.GetChild(0);
        shirtPlace = Place(root, "Shirt");
        skirtPlace = Place(root, "Skirt");
        tiePlace = Place(root, "Tie");

        switch (ItemSelectionScene.selectedItemNumber)
        {
            case 2:
                tiePlace.Mesh = arrayOfTies[TailorShopDemandScene.selectedTieTexture];
                break;
            case 1:
                var skirts = TailorShopDemandScene.userDemandSkirtType switch
                {
                    0 => arrayOfSkirts1,
                    1 => arrayOfSkirts2,
                    _ => arrayOfSkirts3,
                };
                skirtPlace.Mesh = skirts[TailorShopDemandScene.selectedSkirtTexture];
                break;
            case 0:
                shirtPlace.Mesh = arrayOfShirts[TailorShopDemandScene.userDemandShirtType];
                break;
        }
        PrepareLevelEnd();
    }

    private static SpriteMeshRenderer Place(SceneObject root, string name) =>
        (root.FindChild(name) ?? throw new InvalidOperationException($"'{root.Path}' has no {name}")).Require<SpriteMeshRenderer>();

    private TextLabel? FindLevelCountText()
    {
        var labels = new List<TextLabel>();
        winningPage.GetComponentsInChildren(labels);
        return labels.FirstOrDefault(l => l.Owner.Name == "LevelCountText");
    }

    // what the level's end writes and shows, made as the scene starts rather than at the last press
    private string _level = "", _levelKey = "", _tickKey = "";
    private int _preparedFor = -1;
    private TextLabel? _levelCount;

    private void PrepareLevelEnd()
    {
        _preparedFor = SelectionScene.selectedLevelNumber;
        _level = _preparedFor.ToString(CultureInfo.InvariantCulture);
        _levelKey = "Level" + _level;
        _tickKey = _levelKey + "Tick";
        _levelCount = FindLevelCountText();
    }

    /// <summary>
    /// The camera button: one photo of the customer in the shop (the world alone, as the frame draws it), with a flash
    /// and the shutter's sound. The button rests until that photo is saved or has failed, and a second at least, so
    /// each press (and each double tap) is one photo.
    /// </summary>
    public void TakePhoto()
    {
        if (_photo != null) return;
        _photo = Runtime.Services.Photos.Take();
        _cameraBackAt = Time.UnscaledTime + CameraRestSeconds;
        PhotoButton.Require<Button>().Interactable = false;
        SoundManager.instance?.PlayEffect(shutterSound);
        photoFlash.Owner.SetActive(true);
        photoFlash.Color = Palette.White.WithAlpha(0.9f);
        photoFlash.TweenColor(Palette.White.WithAlpha(0f), 0.45f).OnComplete(() => photoFlash.Owner.SetActive(false));
        photoFailed.SetActive(false);
    }

    protected override void Update()
    {
        if (_photo is { IsDone: true } done)
        {
            if (!done.Succeeded && !_failureShown)
            {
                _failureShown = true;
                photoFailed.SetActive(true);
                _failedSignUntil = Time.UnscaledTime + FailedSignSeconds;
            }
            if (Time.UnscaledTime >= _cameraBackAt)
            {
                _photo = null;
                _failureShown = false;
                PhotoButton.Require<Button>().Interactable = true;
            }
        }
        if (photoFailed is { ActiveSelf: true } && Time.UnscaledTime >= _failedSignUntil) photoFailed.SetActive(false);
    }

    private void NextCustomer() => LoadingScene.LoadScene(SceneTable.Demand, ActiveSceneName);

    public void GoToBackOrWinningPage()
    {
        nextButton.SetActive(false);
        // the winning page's moment is not one for the camera (scenes without one leave it unset)
        PhotoButton?.SetActive(false);
        if (TailorShopDemandScene.arrayOfCharacterNumberUsed.Count > 0)
        {
            // this customer is finished: with the playing time up, the next one waits for the shop to open again
            if (shopClosing == null || !shopClosing.CloseIfTimeUp(NextCustomer)) NextCustomer();
            return;
        }
        if (_levelCount == null || _preparedFor != SelectionScene.selectedLevelNumber) PrepareLevelEnd();
        Prefs.SetInt(_levelKey, 1);
        Prefs.SetInt(_tickKey, 1);
        (_levelCount ?? throw new InvalidOperationException("the winning page has no LevelCountText")).Text = _level;
        // kept inactive while at scale 0: a collapsed page would still take a tap at its very centre
        winningPage.SetActive(true);
        winningPage.TweenScale(1f, 1f);
        winPS?.Play();
        SoundManager.instance?.PlayEffect(winSound);
    }
}
