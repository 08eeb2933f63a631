using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Promo;

/// <summary>
/// The cross-promotion pop-up on "Canvas (1)": asked to show when its scene starts, it slides the promoted app's
/// picture in and pauses the game while it is up, if the promotion server's switch is on, the link and the picture
/// have arrived and the link is not the game's own store page. Its close and get buttons slide it out and resume.
/// </summary>
public sealed class ShowImage : GameBehaviour
{
    public const string CanvasName = "Canvas (1)";
    public static readonly Vector3 ParkedPosition = new(-11112.95f, -1.66f, 1f);
    public const float SlideSeconds = 0.7f;
    public const float SlideDelay = 0.2f;

    public SceneObject imageToDisplay = null!;
    public string mygamelink = "";

    private bool _pausedTheGame;

    /// <summary>True from the start of the slide in until a button closes the pop-up.</summary>
    public bool Showing { get; private set; }

    public void showimage()
    {
        Log("inside the function");
        mygamelink = StoreLinks.AppPage(Runtime.Services.Application.PackageIdentifier);
        var promotion = GameManager.Instance;
        if (!string.Equals(promotion.boolyesno, "true", StringComparison.Ordinal)) return;
        if (string.IsNullOrEmpty(promotion.link) || promotion.texture is not { } texture) return;
        if (string.Equals(promotion.link, mygamelink, StringComparison.Ordinal)) return;

        var picture = imageToDisplay.GetChild(0).Require<Image>();
        picture.Sprite = new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), Vector2.Zero, texture.Name);
        Showing = true;
        imageToDisplay.TweenLocalMoveX(0, SlideSeconds).SetDelay(SlideDelay).SetEase(Ease.OutBack).OnComplete(() =>
        {
            Time.TimeScale = 0;
            _pausedTheGame = true;
        });
    }

    public void crossbutton()
    {
        // a close during the slide in: the slide's end must not pause the game after the pop-up has gone
        imageToDisplay.KillTweens();
        imageToDisplay.TweenLocalMove(ParkedPosition, SlideSeconds).SetDelay(SlideDelay).SetEase(Ease.OutBack);
        Time.TimeScale = 1;
        _pausedTheGame = false;
        Showing = false;
    }

    public void addbutton()
    {
        crossbutton();
        var link = GameManager.Instance.link;
        if (UrlRules.IsWebAddress(link)) Runtime.Services.UrlOpener.Open(link!);
    }

    // the back key can leave the scene while the pop-up holds the game still; the next scene must not start frozen
    protected override void OnDestroy()
    {
        if (_pausedTheGame && Time.TimeScale == 0) Time.TimeScale = 1;
        _pausedTheGame = false;
    }
}
