using System.Numerics;

namespace Seamwright.Engine.Tests.Tweens;

/// <summary>A run with no scene loaded, stepped through the real frame so that tweens advance in frame step 6.</summary>
internal sealed class TweenFixture
{
    public const float Frame = 1f / 60f;

    public Runtime Runtime { get; } = Runtime.CreateForTests();

    public SceneObject Make(string name = "item", Vector3 localPosition = default, SceneObject? parent = null)
    {
        var o = new SceneObject(Runtime, name, parent) { LocalPosition = localPosition };
        return o;
    }

    /// <summary>One frame lasting <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds) => Runtime.RunFrame(seconds);

    public void Frames(int count, float dt = Frame)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(dt);
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector4 expected, Vector4 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector4.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Angles compared on the circle: 180 and −180 are the same direction.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        float d = ((actual - expected) % 360f + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(d) <= tolerance, $"expected {expected}° (mod 360), got {actual}°");
    }
}
