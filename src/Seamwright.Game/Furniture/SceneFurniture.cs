using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The objects every scene brings: its sound player, its fader and (for the first scene of a run) the advertising layer.</summary>
public static class SceneFurniture
{
    public sealed record Parts(SoundManager Sound, ScreenFader Fader);

    public static Parts Add(SceneBuilder b)
    {
        var soundObject = b.Empty("SoundManager");
        var sound = soundObject.AddComponent<SoundManager>();
        sound.effectSource = soundObject.AddComponent<SoundSource>();
        sound.loopSource = soundObject.AddComponent<SoundSource>();
        sound.loopSource.Loop = true;
        sound.buttonClick = b.Clip("buttonClick");
        sound.hitPSEffect = b.Clip("hitPSEffect");
        sound.arrayOfCheerUps.AddRange(new[] { b.Clip("cheer1"), b.Clip("cheer2"), b.Clip("cheer3") });
        sound.LetsPlay = b.Clip("letsPlay");

        var fader = b.Empty("ScreenFader").AddComponent<ScreenFader>();
        fader.FadingTexture = b.Art("fader").Texture;
        b.Empty("PlayClock").AddComponent<PlayClock>();

        // the first scene of a run creates the advertising layer; later copies remove themselves when they wake
        b.Empty("MobAdsNetwork").AddComponent<MobAdsNetwork>().PackageName = StoreLinks.PackageName;
        return new Parts(sound, fader);
    }

    /// <summary>The generic Next button (hidden until its scene shows it), with its sparkle.</summary>
    /// <summary>In a tall window, the Next button's middle is this far above the window's bottom (reference pixels).</summary>
    public const float TallFromBottom = 190;

    public static GoToNextSceneScript NextButton(SceneBuilder b, SceneObject canvas, int sceneNumber, bool adCheck, Vector2 position, bool shown = false)
    {
        var button = b.Button("nextButton", canvas, "button_green", position, new Vector2(360, 150), icon: "icon_next");
        var next = button.Owner.AddComponent<GoToNextSceneScript>();
        next.Bind(button);
        next.sceneNumber = sceneNumber;
        next.ad_chk = adCheck;
        var sparkle = b.Empty("hit", button.Owner);
        next.hit = Effects.Sparkle(b, sparkle);
        // in a tall window, in the bottom right corner, clear of what a close camera shows in the middle
        TallPlace.Add(button.Owner, new Vector2(MathF.Min(position.X, 700), TallFromBottom), 1f, b.Runtime.Screen, fromEdge: -1);
        button.Owner.AddComponent<Animator>().With(new Oscillation(button.Owner, OscillationChannel.Scale, 0.04f, 1.2f));
        button.Owner.SetActive(shown);
        return next;
    }
}
