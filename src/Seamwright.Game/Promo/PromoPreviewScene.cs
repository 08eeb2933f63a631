using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Autoplay;
using Seamwright.Engine.Scenes;
using Seamwright.Engine.Sequences;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Promo;

/// <summary>
/// A scene for trying the cross-promotion on its own: it downloads the promotion like the main menu does, then asks
/// the pop-up on "Canvas (1)" to show, as the roll cutting scene does when it starts.
/// </summary>
public sealed class PromoPreviewScene : GameBehaviour
{
    public const string SceneName = "PromoPreviewScene";
    public const int BuildIndex = 1001;

    public LoadImage downloader = null!;

    /// <summary>True once the pop-up has been asked to show.</summary>
    public bool Offered { get; private set; }

    protected override void Start() => StartCoroutine(OfferWhenDownloaded());

    private IEnumerator OfferWhenDownloaded()
    {
        yield return new WaitUntil(() => downloader.Finished);
        Runtime.Scenes.FindByName(ShowImage.CanvasName)?.GetComponent<ShowImage>()?.showimage();
        Offered = true;
    }
}

public static class PromoPreviewLayout
{
    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        b.Camera(5.4f, Palette.Wall);
        SceneFurniture.Add(b);
        b.Backdrop(FrontEndLook.ArtOr(b, "final_bg", "gallery_backdrop"));

        var scene = b.Empty("PromoPreviewScene").AddComponent<PromoPreviewScene>();
        scene.downloader = PromoSetup.AddDownloader(b);

        var canvas = b.Canvas();
        SceneFurniture.NextButton(b, canvas, SceneTable.RollCutting, false, new Vector2(720, -400), shown: true);
        ShowImageLayout.Build(b);
    }
}

/// <summary>How the built-in player meets the pop-up: it closes it as soon as it has come to rest.</summary>
public static class ShowImageAutoplay
{
    /// <summary>If the pop-up is showing or sliding in, waits for it to stop, presses its close button and waits for it to park.</summary>
    public static IEnumerator CloseIfShown(AutoplayContext ctx)
    {
        var popup = ctx.Find(ShowImage.CanvasName)?.GetComponent<ShowImage>();
        if (popup == null || !popup.Showing) yield break;
        yield return ctx.Until(() => ctx.Runtime.Time.TimeScale == 0 || !popup.Showing);
        if (popup.Showing)
        {
            // the game is paused now; the picture waits (in frames) for the scene's fade-in to clear
            if (ctx.TourRecording) yield return ctx.Frames(40);
            yield return ctx.Snapshot("promotion");
            yield return ctx.TapWhenReady("crossbutton");
        }
        // the slide out runs on game time, which runs again now
        yield return ctx.Seconds(ShowImage.SlideDelay + ShowImage.SlideSeconds);
    }

    /// <summary>The preview scene: waits for the offer, closes the pop-up, then goes on with Next.</summary>
    public static IEnumerator PlayPreview(AutoplayContext ctx)
    {
        var scene = ctx.Find(PromoPreviewScene.SceneName)?.GetComponent<PromoPreviewScene>();
        if (scene != null) yield return ctx.Until(() => scene.Offered);
        yield return CloseIfShown(ctx);
        yield return ctx.TapWhenReady("nextButton");
    }
}
