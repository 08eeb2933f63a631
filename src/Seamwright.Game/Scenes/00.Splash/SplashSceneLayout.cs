using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Scenes;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>
/// The splash: the studio's fennec fox in a ring of sparkles, with the studio's name popping in below. The logo's
/// animator (ears wiggling, the face hopping and squashing, the ring turning) stays off until the splash starts it.
/// </summary>
public static class SplashSceneLayout
{
    private const float LogoScale = 0.95f;

    // where each ear's pivot sits on the face, in the face's art pixels from its bottom centre
    private static readonly Vector2 LeftEarAt = new(-102, 279);
    private static readonly Vector2 RightEarAt = new(102, 279);

    public static void Build(SceneContext context)
    {
        var b = new SceneBuilder(context);
        b.Camera(5.4f, Palette.Cream);
        SceneFurniture.Add(b);
        Promo.PromoSetup.AddAnalyticsStartup(b);
        b.Backdrop(FrontEndLook.ArtOr(b, "splash_bg", "gallery_backdrop"));

        var splash = b.Empty("SplashScript").AddComponent<SplashScript>();

        var logo = b.Empty("companyLogo", position: new Vector3(0, 0.6f, 0));
        logo.LocalScale = new Vector3(LogoScale, LogoScale, 1);
        string faceArt = FrontEndLook.ArtOr(b, "logo_fennaroo", "icon");
        float faceHeight = b.Art(faceArt).WorldSize.Y;

        var ring = b.Sprite("SparkleRing", FrontEndLook.ArtOr(b, "logo_sparkle_ring", "sparkle"), new Vector3(0, 0.2f, 0), 0, logo);
        // the face stands on the logo's foot, so a squash keeps its chin on the ground
        var face = b.Sprite("Face", faceArt, new Vector3(0, 0.2f - faceHeight / 2, 0), 10, logo);
        var leftEar = b.Sprite("EarLeft", FrontEndLook.ArtOr(b, "logo_ear_left", "icon_star"), new Vector3(LeftEarAt / 100f, 0), 5, face);
        var rightEar = b.Sprite("EarRight", FrontEndLook.ArtOr(b, "logo_ear_right", "icon_star"), new Vector3(RightEarAt / 100f, 0), 5, face);
        leftEar.LocalRotationZ = 8;
        rightEar.LocalRotationZ = -8;

        var animator = logo.AddComponent<Animator>();
        animator.With(new Oscillation(leftEar, OscillationChannel.RotationZ, 9f, 1.6f));
        animator.With(new Oscillation(rightEar, OscillationChannel.RotationZ, 9f, 1.6f, 0.5f));
        // one hop per 0.8 s, squashed where it lands and stretched at the top
        animator.With(new Oscillation(face, OscillationChannel.Hop, 0.35f, 0.625f));
        animator.With(new Oscillation(face, OscillationChannel.ScaleY, 0.07f, 1.25f, 0.75f));
        // a quarter of a slow wave: the ring turns once and settles as the splash ends
        animator.With(new Oscillation(ring, OscillationChannel.RotationZ, 360f, 0.1f));
        animator.With(new Oscillation(ring, OscillationChannel.Scale, 0.04f, 0.8f));
        animator.Enabled = false;
        splash.companyLogo = logo;

        var word = b.WorldText("CompanyName", "Fennaroo", new Vector3(0, -3.55f, 0), 1.3f, Palette.Outline, sortingOrder: 20, box: new Vector2(8f, 1.6f));
        word.LocalScale = new Vector3(0, 0, 1);
        word.TweenScale(Vector3.One, 0.55f).SetDelay(0.55f).SetEase(Ease.OutBack);
    }
}
