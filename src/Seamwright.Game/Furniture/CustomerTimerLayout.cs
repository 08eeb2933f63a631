using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>The patience bar at the top of the screen: a clock, a track and a fill, with its warning tick-tock.</summary>
public static class CustomerTimerLayout
{
    /// <summary>
    /// In a tall window, the bar's middle is this far below the banner's band (reference pixels), which is at most
    /// this many screen pixels high.
    /// </summary>
    public const float TallFromTop = 90, BannerPixels = 130;

    public static CustomerTimeManager Build(SceneBuilder b, SceneObject canvas, Vector2? position = null, float scale = 1f)
    {
        // by default below the band the advert banner can take at the top of the window (about 100 reference pixels)
        var track = b.Image("CustomerTimer", canvas, "progress_bg", position ?? new Vector2(0, 370), new Vector2(560, 80)).Owner;
        // the manager reads the fill from the first child
        track.LocalScale = new Vector3(scale, scale, 1);
        // in a tall window, at the top left below the banner, clear of what a close camera shows in the middle and of
        // the hanger sign in the middle of the wall
        TallPlace.Add(track, new Vector2(-470, TallFromTop), 1.2f, b.Runtime.Screen, fromEdge: +1, edgePixels: BannerPixels);
        var fill = b.Image("Fill", track, "progress_fill", Vector2.Zero, new Vector2(536, 58));
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        b.Image("Clock", track, "timer_clock", new Vector2(-300, 4), new Vector2(110, 110)).RaycastTarget = false;

        var timer = track.AddComponent<CustomerTimeManager>();
        var warning = track.AddComponent<SoundSource>();
        warning.Clip = b.Clip("timerWarning");
        warning.Loop = true;
        warning.PlayOnEnable = true;
        warning.Enabled = false;
        timer.soundSource = warning;
        return timer;
    }
}
