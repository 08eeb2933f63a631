/*
 * Builds the loading screen in code and hands the bar and the percentage label to a LoadingScene
 * component, which drives them from then on. The Next button starts locked; LoadingScene.Start
 * finds it by the name "nextButton" and unlocks it once the bar is full, so that name has to stay
 * the same in both places.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Scenes;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The loading screen: a friendly background, a spinning spool, a big bar with its percentage and the Next button.</summary>
public static class LoadingSceneLayout
{
    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        b.Camera(5.4f, Palette.Wall);
        SceneFurniture.Add(b);
        b.Backdrop(b.HasArt("loading_bg") ? "loading_bg" : "gallery_backdrop");

        var canvas = b.Canvas();
        var loading = b.Empty("LoadingScene").AddComponent<LoadingScene>();

        var spool = b.Image("Spool", canvas, b.HasArt("loading_spool") ? "loading_spool" : "icon_refresh", new Vector2(0, 190), new Vector2(240, 240));
        spool.RaycastTarget = false;
        var spin = spool.Owner.AddComponent<Animator>();
        spin.With(new Oscillation(spool.Owner, OscillationChannel.RotationZ, 12f, 0.8f));
        spin.With(new Oscillation(spool.Owner, OscillationChannel.Scale, 0.04f, 1.6f));

        b.Image("BarBack", canvas, "progress_bg", new Vector2(0, -30), new Vector2(1100, 96));
        // Lies exactly over BarBack, so the growing fill hides it. LoadingScene adds 0.6 a second
        // to FillAmount, which takes about 1.7 seconds from 0 to 1.
        var bar = b.Image("LoadingBar", canvas, "progress_fill", new Vector2(0, -30), new Vector2(1100, 96));
        bar.Filled = true;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        loading.LoadingBar = bar;
        loading.percentageText = b.Label("percentageText", canvas, PercentText.Of(false, 0f), new Vector2(0, -150), new Vector2(900, 110), 76, Palette.Outline);

        var next = b.Button("nextButton", canvas, "button_green", new Vector2(0, -340), new Vector2(420, 166), loading.nextButton, "icon_next");
        next.Interactable = false;
        next.Owner.AddComponent<Animator>().With(new Oscillation(next.Owner, OscillationChannel.Scale, 0.035f, 1.2f));
        // Turns off the Animator added above while the button is locked, so it only bounces once
        // it can be pressed.
        next.Owner.AddComponent<InteractableLook>();
    }
}
