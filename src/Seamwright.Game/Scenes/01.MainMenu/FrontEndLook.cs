using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The pieces the front-end layouts share: clicking buttons, dimmed backdrops, panels with a title ribbon, gentle pulses.</summary>
public static class FrontEndLook
{
    /// <summary>The art, or a stand-in while the picture is still being drawn.</summary>
    public static string ArtOr(SceneBuilder b, string art, string fallback) => b.HasArt(art) ? art : fallback;

    /// <summary>The art's own size in art pixels (reference pixels on the canvas).</summary>
    public static Vector2 ArtSize(SceneBuilder b, string art) => b.Art(art).WorldSize * 100f;

    /// <summary>The size that fits the art into <paramref name="box"/> without stretching it.</summary>
    public static Vector2 Fit(SceneBuilder b, string art, Vector2 box)
    {
        var size = ArtSize(b, art);
        float s = MathF.Min(box.X / size.X, box.Y / size.Y);
        return size * s;
    }

    /// <summary>A house button whose press first plays the click, then calls <paramref name="handlers"/> in order.</summary>
    public static Button Button(SceneBuilder b, string name, SceneObject parent, string art, Vector2 position, Vector2 size, string? icon, string? label, params Action[] handlers)
    {
        var button = b.Button(name, parent, art, position, size, Click, icon, label);
        foreach (var h in handlers) button.OnClick.AddListener(h);
        return button;
    }

    /// <summary>The labels of buttons offered side by side drawn at one size, so that no answer looks the lesser.</summary>
    public static void SameTextSize(params Button[] buttons)
    {
        var group = new Engine.Rendering.TextSizeGroup();
        foreach (var button in buttons)
            if (button.Owner.FindChild("Label")?.GetComponent<TextLabel>() is { } label) label.SizeGroup = group;
    }

    /// <summary>A picture that takes no presses.</summary>
    /// <summary>
    /// A tick in the top right corner of a <paramref name="size"/> button, hidden: shown on the chosen answer, so the
    /// answer given shows at a glance. It rises above the button by a sixth of itself at most, short of the row above.
    /// </summary>
    public static SceneObject ChosenTick(SceneBuilder b, SceneObject button, Vector2 size, float tickSize = 90)
    {
        var at = new Vector2(size.X / 2 - 20, size.Y / 2 - tickSize / 3);
        var tick = Picture(b, "Chosen", button, "icon_tick", at, new Vector2(tickSize, tickSize)).Owner;
        tick.SetActive(false);
        return tick;
    }

    public static Image Picture(SceneBuilder b, string name, SceneObject parent, string art, Vector2 position, Vector2 size)
    {
        var img = b.Image(name, parent, art, position, size);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A pill-shaped picture of any width that takes no presses: the art's round ends (half its height each) keep their
    /// shape and only the straight middle stretches, so a badge can grow with its word.
    /// </summary>
    public static SceneObject Pill(SceneBuilder b, string name, SceneObject parent, string art, Vector2 position, Vector2 size)
    {
        var o = b.Rect(name, parent, position, size);
        var whole = b.Art(art);
        float cap = size.Y / 2, sourceCap = whole.Rect.Height / 2;
        if (size.X <= 2 * cap || whole.Rect.Width <= 2 * sourceCap)
        {
            Picture(b, "Middle", o, art, Vector2.Zero, size);
            return o;
        }
        var r = whole.Rect;
        Slice(b, o, "Left", whole, new RectF(r.X, r.Y, sourceCap, r.Height), -size.X / 2 + cap / 2, cap, size.Y);
        Slice(b, o, "Middle", whole, new RectF(r.X + sourceCap, r.Y, r.Width - 2 * sourceCap, r.Height), 0, size.X - 2 * cap, size.Y);
        Slice(b, o, "Right", whole, new RectF(r.Right - sourceCap, r.Y, sourceCap, r.Height), size.X / 2 - cap / 2, cap, size.Y);
        return o;
    }

    private static void Slice(SceneBuilder b, SceneObject pill, string name, Engine.Rendering.Sprite whole, RectF source, float x, float width, float height)
    {
        var img = b.Image(name, pill, null, new Vector2(x, 0), new Vector2(width, height));
        img.Sprite = new Engine.Rendering.Sprite(whole.Texture, source, new Vector2(0.5f, 0.5f), whole.Name);
        img.RaycastTarget = false;
    }

    /// <summary>A text label on a panel; text is for the grown-ups, pictures carry the game.</summary>
    public static TextLabel Text(SceneBuilder b, string name, SceneObject parent, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        var label = b.Label(name, parent, text, position, size, fontSize, color ?? Palette.Outline);
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>
    /// A dimmed backdrop over the whole window at every shape, also while its pop-up grows or shrinks, that takes every
    /// press that would reach what lies under it.
    /// </summary>
    public static Image Dim(SceneBuilder b, string name, SceneObject parent, float alpha = 0.72f) =>
        Cover(b, name, parent, Palette.Outline.WithAlpha(alpha));

    /// <summary>A plain colour over the whole window, whatever the shape of the window or the scale of its parents.</summary>
    public static Image Cover(SceneBuilder b, string name, SceneObject parent, Color color)
    {
        var img = b.Image(name, parent, null, Vector2.Zero, Canvas.ReferenceResolution, color);
        img.Rect.CoversScreen = true;
        return img;
    }

    /// <summary>A cream panel with a ribbon title at its top edge.</summary>
    public static SceneObject Panel(SceneBuilder b, string name, SceneObject parent, Vector2 position, Vector2 size, string? title)
    {
        var panel = b.Image(name, parent, "panel", position, size).Owner;
        if (title != null)
        {
            var ribbonSize = new Vector2(MathF.Min(size.X * 0.78f, 820), 150);
            Picture(b, "Ribbon", panel, "panel_ribbon", new Vector2(0, size.Y / 2 - 10), ribbonSize);
            b.Label("Title", panel, title, new Vector2(0, size.Y / 2 - 2), new Vector2(ribbonSize.X * 0.8f, 90), 62, Palette.White).ShrinkToFit = true;
        }
        return panel;
    }

    /// <summary>A slow, soft breathing of the object's size, for what a child should press.</summary>
    public static Animator Pulse(SceneObject o, float amount = 0.04f, float speed = 1.1f) =>
        o.AddComponent<Animator>().With(new Oscillation(o, OscillationChannel.Scale, amount, speed));

    /// <summary>A gentle bob up and down, for mascots and decorations.</summary>
    public static Animator Bob(SceneObject o, float height, float speed, float tilt = 0f)
    {
        var a = o.AddComponent<Animator>().With(new Oscillation(o, OscillationChannel.PositionY, height, speed));
        if (tilt != 0f) a.With(new Oscillation(o, OscillationChannel.RotationZ, tilt, speed * 0.5f, 0.25f));
        return a;
    }

    private static void Click() => SoundManager.instance?.PlayEffect(SoundManager.instance.buttonClick);
}
