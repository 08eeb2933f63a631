using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Register;

/// <summary>
/// Holds the calculator in a wide window. The canvas keeps the 16:9 frame at the window's width in a window narrower
/// than that, which would shrink the keys below what a small finger finds; the stand grows the calculator about its
/// top left corner into the room below the frame, as far as the belt beside it allows. In a tall window it leaves the
/// calculator to its own tall place.
/// </summary>
public sealed class CalculatorStand : ShapeFollower
{
    /// <summary>The calculator's top left corner, which stays put as it grows (reference pixels).</summary>
    public Vector2 corner;
    /// <summary>The smallest key's side at the stand's scale 1 (reference pixels).</summary>
    public float smallestKey = 90f;
    /// <summary>The smallest key's side as a share of the window's height.</summary>
    public float keyShare = 0.073f;
    /// <summary>The most the calculator may grow before it meets the belt and the reminder beside it.</summary>
    public float largest = 1f;

    /// <summary>Adds the stand to <paramref name="o"/> and takes the right scale for <paramref name="screen"/> now.</summary>
    public static CalculatorStand Add(SceneObject o, Vector2 corner, float smallestKey, float largest, ScreenInfo screen)
    {
        var stand = o.AddComponent<CalculatorStand>();
        stand.corner = corner;
        stand.smallestKey = smallestKey;
        stand.largest = largest;
        stand.Follow(screen);
        return stand;
    }

    /// <summary>How much the calculator grows in a window of that size: 1 where its keys are already large enough.</summary>
    public float ScaleFor(ScreenInfo screen)
    {
        if (TallPlace.IsTall(screen)) return 1f;
        // a key's reference pixels are drawn at the canvas's scale, which a window narrower than 16:9 sets by its width
        float pixels = smallestKey * MathF.Min(screen.Width / Canvas.ReferenceResolution.X, screen.Height / Canvas.ReferenceResolution.Y);
        return Math.Clamp(keyShare * screen.Height / pixels, 1f, largest);
    }

    protected override void Fit(ScreenInfo screen)
    {
        float k = ScaleFor(screen);
        Owner.LocalScale = new Vector3(k, k, 1);
        Owner.LocalPosition = new Vector3(corner * (1 - k), 0);
    }
}
