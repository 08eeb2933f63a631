using System.Numerics;

namespace Seamwright.Engine.Tweens;

/// <summary>
/// Starts tweens on scene objects and their components, and controls all tweens of an object. Each call makes a tween in
/// the object's runtime (<c>obj.Runtime.Tweens</c>) with the out-quad ease, no delay and one loop; chain the
/// <see cref="Tween"/> setters to change those. The start value is read when the tween starts, after its delay.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the object's world position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween TweenMove(this SceneObject obj, Vector3 to, float duration) =>
        Runner(obj).Create(TweenKind.Move, obj, null, new Vector4(to, 0), duration);

    /// <summary>Moves the object's world x to <paramref name="x"/>, leaving the other axes free for other tweens.</summary>
    public static Tween TweenMoveX(this SceneObject obj, float x, float duration) =>
        Runner(obj).Create(TweenKind.MoveX, obj, null, new Vector4(x, 0, 0, 0), duration);

    /// <summary>Moves the object's world y to <paramref name="y"/>, leaving the other axes free for other tweens.</summary>
    public static Tween TweenMoveY(this SceneObject obj, float y, float duration) =>
        Runner(obj).Create(TweenKind.MoveY, obj, null, new Vector4(y, 0, 0, 0), duration);

    /// <summary>Moves the object's position relative to its parent to <paramref name="to"/>.</summary>
    public static Tween TweenLocalMove(this SceneObject obj, Vector3 to, float duration) =>
        Runner(obj).Create(TweenKind.LocalMove, obj, null, new Vector4(to, 0), duration);

    /// <summary>Moves the object's local x to <paramref name="x"/>.</summary>
    public static Tween TweenLocalMoveX(this SceneObject obj, float x, float duration) =>
        Runner(obj).Create(TweenKind.LocalMoveX, obj, null, new Vector4(x, 0, 0, 0), duration);

    /// <summary>Moves the object's local y to <paramref name="y"/>.</summary>
    public static Tween TweenLocalMoveY(this SceneObject obj, float y, float duration) =>
        Runner(obj).Create(TweenKind.LocalMoveY, obj, null, new Vector4(y, 0, 0, 0), duration);

    /// <summary>Scales the object's local scale to <paramref name="scale"/> on all three axes.</summary>
    public static Tween TweenScale(this SceneObject obj, float scale, float duration) =>
        Runner(obj).Create(TweenKind.Scale, obj, null, new Vector4(scale, scale, scale, 0), duration);

    /// <summary>Scales the object's local scale to <paramref name="scale"/>.</summary>
    public static Tween TweenScale(this SceneObject obj, Vector3 scale, float duration) =>
        Runner(obj).Create(TweenKind.Scale, obj, null, new Vector4(scale, 0), duration);

    /// <summary>Scales the object's local x scale to <paramref name="x"/>.</summary>
    public static Tween TweenScaleX(this SceneObject obj, float x, float duration) =>
        Runner(obj).Create(TweenKind.ScaleX, obj, null, new Vector4(x, 0, 0, 0), duration);

    /// <summary>Scales the object's local y scale to <paramref name="y"/>.</summary>
    public static Tween TweenScaleY(this SceneObject obj, float y, float duration) =>
        Runner(obj).Create(TweenKind.ScaleY, obj, null, new Vector4(y, 0, 0, 0), duration);

    /// <summary>
    /// Turns the object to the world Euler angles <paramref name="euler"/> (degrees, z about the world axis), each axis
    /// the shorter way round: from 170 to −170 it turns +20, passing 180. On completion the angles read exactly
    /// <paramref name="euler"/>; in between they run continuously from the start angle and may pass beyond ±180.
    /// </summary>
    public static Tween TweenRotate(this SceneObject obj, Vector3 euler, float duration) =>
        Runner(obj).Create(TweenKind.Rotate, obj, null, new Vector4(euler, 0), duration);

    /// <summary>
    /// Turns the object by <paramref name="degreesZ"/> about the world z axis, however large (360 spins a full turn);
    /// it ends at its start angle plus <paramref name="degreesZ"/>.
    /// </summary>
    public static Tween TweenRotateAdd(this SceneObject obj, float degreesZ, float duration) =>
        Runner(obj).Create(TweenKind.RotateAdd, obj, null, new Vector4(degreesZ, 0, 0, 0), duration);

    /// <summary>
    /// Moves the object's world position to <paramref name="end"/> in <paramref name="count"/> hops of
    /// <paramref name="height"/> (negative dips). With the eased progress p = ease(t) (out-quad by default), the position
    /// is lerp(start, end, p) + (0, height × hop(p), 0), where hop(p) = 4q(1 − q) with q = frac(p × count), and hop(1) = 0:
    /// each hop's apex lies <paramref name="height"/> above the straight line, and the tween ends exactly at
    /// <paramref name="end"/>.
    /// </summary>
    public static Tween TweenJump(this SceneObject obj, Vector3 end, float height, int count, float duration) =>
        Runner(obj).Create(TweenKind.Jump, obj, null, new Vector4(end, 0), duration, height, count);

    /// <summary>
    /// The local-position variant of <see cref="TweenJump"/>: the same path in the parent's space, the hop along the
    /// parent's y axis; it ends exactly at the local position <paramref name="end"/>.
    /// </summary>
    public static Tween TweenLocalJump(this SceneObject obj, Vector3 end, float height, int count, float duration) =>
        Runner(obj).Create(TweenKind.LocalJump, obj, null, new Vector4(end, 0), duration, height, count);

    /// <summary>Changes the sprite's tint to <paramref name="to"/>, all four components.</summary>
    public static Tween TweenColor(this SpriteRenderer renderer, Color to, float duration) =>
        Runner(renderer).Create(TweenKind.SpriteColor, renderer.Owner, renderer, new Vector4(to.R, to.G, to.B, to.A), duration);

    /// <summary>Changes the user-interface element's colour (an <see cref="Image"/>'s tint, a label's text colour) to <paramref name="to"/>.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        Runner(graphic).Create(TweenKind.GraphicColor, graphic.Owner, graphic, new Vector4(to.R, to.G, to.B, to.A), duration);

    /// <summary>Changes the image's fill amount to <paramref name="to"/>; the image keeps the amount within 0..1, so overshooting eases are cut there.</summary>
    public static Tween TweenFill(this Image image, float to, float duration) =>
        Runner(image).Create(TweenKind.ImageFill, image.Owner, image, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Pauses every tween of the object and of its components; returns how many were playing.</summary>
    public static int PauseTweens(this SceneObject obj) => obj.Runtime.Tweens.Pause(obj);

    /// <summary>Resumes every paused tween of the object and of its components; returns how many.</summary>
    public static int PlayTweens(this SceneObject obj) => obj.Runtime.Tweens.Play(obj);

    /// <summary>Restarts every tween of the object and of its components from its original start value, delay included; returns how many.</summary>
    public static int RestartTweens(this SceneObject obj) => obj.Runtime.Tweens.Restart(obj);

    /// <summary>Kills every tween of the object and of its components without completing them; returns how many.</summary>
    public static int KillTweens(this SceneObject obj) => obj.Runtime.Tweens.Kill(obj);

    private static TweenRunner Runner(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Runtime.Tweens;
    }

    private static TweenRunner Runner(Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (c.Owner == null) throw new InvalidOperationException($"a {c.GetType().Name} must be attached to an object before it is tweened");
        return c.Owner.Runtime.Tweens;
    }
}
