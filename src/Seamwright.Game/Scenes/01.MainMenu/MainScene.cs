using Seamwright.Engine;
using Seamwright.Game.Promo;

namespace Seamwright.Game.Flow;

/// <summary>
/// The main menu: fits the camera to the screen, records the consent key, keeps the music alive across scenes, and holds
/// adverts back until the privacy notice has been acknowledged.
/// </summary>
public sealed partial class MainScene
{
    public const string MusicObjectName = "BackgroundMusiuc";

    public SceneObject privacyBtnCheck = null!;
    public SceneObject okBtnCheck = null!;
    public SceneObject exitBox = null!;
    public SceneObject? soundOff;
    /// <summary>The pages and questions that the privacy notice waits under: one thing on screen at a time.</summary>
    public List<SceneObject> arrayOfPagesOverTheNotice = new();

    protected override void Start()
    {
        Runtime.MainCamera!.OrthographicSize = OrthographicSizeFor(Runtime.Screen.Width, Runtime.Screen.Height);
        // the sound button's marker tells what is heard: a mute from an earlier visit still holds
        soundOff?.SetActive(Runtime.Services.Audio.MasterVolume <= 0f);
        Prefs.SetInt("ConsentSet", 1);
        KeepMusic();

        if (Prefs.GetInt("PrivacyCheck") != 1)
        {
            privacyBtnCheck.SetActive(true);
            return;
        }
        privacyBtnCheck.SetActive(false);
        InitializeAdsOnce();
    }

    // the notice shows while it has not been read and nothing else asks the grown-ups something
    protected override void Update()
    {
        bool show = Prefs.GetInt("PrivacyCheck") != 1;
        foreach (var page in arrayOfPagesOverTheNotice) show &= !page.ActiveInHierarchy;
        if (privacyBtnCheck.ActiveSelf != show) privacyBtnCheck.SetActive(show);
        ReadyWallAhead();
    }

    /// <summary>
    /// Half the view's height for a screen, so the view is always about 9.6 world units wide: R / 100 × 0.5 with
    /// R = 960 / width × height rounded to the nearest integer, a half to the even neighbour.
    /// </summary>
    public static float OrthographicSizeFor(int screenWidth, int screenHeight)
    {
        float r = MathF.Round(960f / screenWidth * screenHeight);
        return r / 100f * 0.5f;
    }

    // the previous visit's music object goes at once, so exactly one plays, from the start
    private void KeepMusic()
    {
        if (BackgroundMusiuc != null) BackgroundMusiuc.DestroyImmediate();
        BackgroundMusiuc = Runtime.Scenes.FindByName(MusicObjectName);
        BackgroundMusiuc?.SurviveSceneLoads();
    }

    /// <summary>Seconds the menu's own art has been in before the photo wall's is readied.</summary>
    public const float WallAheadAfter = 1f;
    private double _wallAheadAt = -1;
    private bool _wallReadied;

    // the photo wall opens straight from the menu, with no loading screen to ready it: its shop wall, wider than the
    // screen, is readied here once the menu's own art is in, so that taking it up is not the wall's first frame
    private void ReadyWallAhead()
    {
        if (_wallReadied || Runtime.Art.Pending) return;
        if (_wallAheadAt < 0) _wallAheadAt = Time.UnscaledTime + WallAheadAfter;
        if (Time.UnscaledTime < _wallAheadAt) return;
        _wallReadied = true;
        Runtime.ReadyAhead(PhotoWallScene.SceneName);
    }

    public void RateUsButton() => Runtime.Services.UrlOpener.Open(StoreLinks.OwnPage);

    /// <summary>The picture-frame button: the wall of the shop's photos, straight from the menu as the level map is.</summary>
    public void OpenPhotoWall() => Runtime.Scenes.LoadAsync(PhotoWallScene.SceneName);

    public void privacyBtn()
    {
        privacyBtnCheck.Require<Button>().Interactable = false;
        exitBox.Require<ExitPopUp>().Enabled = false;
        privacyBtnCheck.SetActive(true);
        okBtnCheck.SetActive(true);
    }

    public void okBtn()
    {
        InitializeAdsOnce();
        privacyBtnCheck.Require<Button>().Interactable = true;
        exitBox.Require<ExitPopUp>().Enabled = true;
        okBtnCheck.SetActive(false);
    }

    public void showAds()
    {
        var ads = MobAdsNetwork.instance;
        if (ads == null) return;
        ads.ShowBanner();
        ads.LoadInterstitial();
    }

    private static void InitializeAdsOnce()
    {
        var ads = MobAdsNetwork.instance;
        if (ads != null && !ads.initialized) ads.InitializeAds();
    }
}
